using SkiaSharp;

namespace ContentBuilder.Scenes;

/// <summary>One filled outline of a picture, in picture pixels with (0,0) at the top-left.</summary>
public sealed class Shape
{
    public Shape(SKPath path, SKColor fill, SKColor? gradientTo = null, SKColor? stroke = null, float strokeWidth = 0)
    {
        Path = path; Fill = fill; GradientTo = gradientTo; Stroke = stroke; StrokeWidth = strokeWidth;
    }

    public SKPath Path { get; }
    public SKColor Fill { get; }
    /// <summary>When set, the fill runs top to bottom from <see cref="Fill"/> to this colour.</summary>
    public SKColor? GradientTo { get; }
    public SKColor? Stroke { get; }
    public float StrokeWidth { get; }

    public SKRect Bounds
    {
        get
        {
            var b = Path.Bounds;
            var grow = Stroke != null ? StrokeWidth / 2 + 1 : 1;
            b.Inflate(grow, grow);
            return b;
        }
    }

    public void Draw(SKCanvas canvas)
    {
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Color = Fill };
        if (GradientTo is { } to)
        {
            var b = Path.Bounds;
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(b.MidX, b.Top), new SKPoint(b.MidX, b.Bottom),
                [Fill, to], null, SKShaderTileMode.Clamp);
        }
        canvas.DrawPath(Path, fill);
        if (Stroke is { } s && StrokeWidth > 0)
        {
            using var stroke = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, Color = s, StrokeWidth = StrokeWidth, StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round };
            canvas.DrawPath(Path, stroke);
        }
    }

    /// <summary>The outline alone, as the stage's outline drawings show where a piece goes.</summary>
    public void DrawOutline(SKCanvas canvas, SKColor color, float width)
    {
        using var stroke = new SKPaint
        {
            IsAntialias = true, Style = SKPaintStyle.Stroke, Color = color, StrokeWidth = width,
            StrokeJoin = SKStrokeJoin.Round, StrokeCap = SKStrokeCap.Round,
            PathEffect = SKPathEffect.CreateDash([14, 9], 0),
        };
        canvas.DrawPath(Path, stroke);
    }
}

/// <summary>What a group of shapes is in the level: the background, a piece the player places, and so on.</summary>
public enum ElementRole { Patch, Auto, Role }

/// <summary>A group of shapes that becomes one picture of the level.</summary>
public sealed class SceneElement
{
    public SceneElement(string kind, int stage, ElementRole role, List<Shape> shapes)
    {
        Kind = kind; Stage = stage; Role = role; Shapes = shapes;
    }

    public string Kind { get; }
    public int Stage { get; }
    public ElementRole Role { get; }
    public List<Shape> Shapes { get; }

    public SKRect Bounds
    {
        get
        {
            var r = Shapes[0].Bounds;
            foreach (var s in Shapes.Skip(1)) r.Union(s.Bounds);
            return r;
        }
    }

    public void Draw(SKCanvas canvas)
    {
        foreach (var s in Shapes) s.Draw(canvas);
    }
}

/// <summary>A whole picture: its background and its elements in painting order (background to detail).</summary>
public sealed class Scene
{
    public Scene(int width, int height, List<Shape> background, List<SceneElement> elements)
    {
        Width = width; Height = height; Background = background; Elements = elements;
    }

    public int Width { get; }
    public int Height { get; }
    public List<Shape> Background { get; }
    public List<SceneElement> Elements { get; }
}
