using Newtonsoft.Json;

namespace PuzzleGame.Play;

public enum StartMode
{
    Continue = 0,
    Replay = 1,
    View = 2,
}

public enum AdPoint
{
    LevelStart = 0,
    StageEnd = 1,
    LevelEnd = 2,
    Welcome = 3,
}

/// <summary>A patch's place in the picture, in the picture's layout units (stored as {"x":..,"y":..}).</summary>
[Serializable]
public struct PatchPos : IEquatable<PatchPos>
{
    public float x;
    public float y;

    public PatchPos(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public static implicit operator System.Numerics.Vector2(PatchPos p) => new(p.x, p.y);
    public static implicit operator PatchPos(System.Numerics.Vector2 v) => new(v.X, v.Y);

    // Exact comparison on purpose: a placed patch is found again by the very numbers it was read with.
    public readonly bool Equals(PatchPos other) => x == other.x && y == other.y;
    public override readonly bool Equals(object? obj) => obj is PatchPos p && Equals(p);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public static bool operator ==(PatchPos a, PatchPos b) => a.Equals(b);
    public static bool operator !=(PatchPos a, PatchPos b) => !a.Equals(b);
}

/// <summary>
/// One piece of a picture as the level's patch database gives it. A value: copied on assignment and
/// equal to another when all five fields are (the lists of placed patches find patches by this).
/// </summary>
[Serializable]
public struct APatch : IEquatable<APatch>
{
    [JsonProperty(Order = 1)] public string name;
    [JsonProperty(Order = 2)] public PatchPos pos;
    [JsonProperty(Order = 3)] public int stage;
    [JsonProperty(Order = 4)] public int sub_stage;
    [JsonProperty(Order = 5)] public string tag;

    public readonly bool isValid() => !string.IsNullOrEmpty(name) && !string.IsNullOrEmpty(tag);
    public readonly bool IsPatch() => string.Equals(tag, "patch", StringComparison.Ordinal);
    public readonly bool IsLine() => string.Equals(tag, "line", StringComparison.Ordinal);
    public readonly bool IsAuto() => string.Equals(tag, "auto", StringComparison.Ordinal);
    public readonly bool IsFinish() => string.Equals(tag, "finish", StringComparison.Ordinal);

    public readonly bool Equals(APatch other) =>
        string.Equals(name, other.name, StringComparison.Ordinal) && pos == other.pos && stage == other.stage
        && sub_stage == other.sub_stage && string.Equals(tag, other.tag, StringComparison.Ordinal);

    public override readonly bool Equals(object? obj) => obj is APatch p && Equals(p);
    public override readonly int GetHashCode() => HashCode.Combine(name, pos, stage, sub_stage, tag);
    public static bool operator ==(APatch a, APatch b) => a.Equals(b);
    public static bool operator !=(APatch a, APatch b) => !a.Equals(b);
    public override readonly string ToString() => $"{name}({tag}, stage {stage})";
}

/// <summary>
/// One prop in use as the level archive keeps it: exactly its id, state and the stage it started in.
/// The props registry maps these back onto its own entities.
/// </summary>
[Serializable]
public sealed class ActivePropRecord
{
    [JsonProperty(Order = 1)] public string id = "";
    [JsonProperty(Order = 2)] public int state;
    [JsonProperty(Order = 3)] public int startStage;
}
