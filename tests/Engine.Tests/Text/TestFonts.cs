using Engine.Text;

namespace Engine.Tests.Text;

/// <summary>The Latin system font every machine of this project has (DejaVu Sans through fontconfig).</summary>
internal static class TestFonts
{
    public static FontFace Latin => FontLibrary.Load(new FontLocator { ReadEnvironment = _ => null }.Locate(FontScript.Latin));
}
