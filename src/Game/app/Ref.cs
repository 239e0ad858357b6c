namespace PuzzleGame.App;

/// <summary>An object several holders share: each holder adds its tag, and the last tag removed releases it.</summary>
public abstract class Ref
{
    private readonly List<string> _tag = new();

    public void AddTag(string tag)
    {
        if (string.IsNullOrEmpty(tag) || _tag.Contains(tag)) return;
        _tag.Add(tag);
    }

    /// <summary>True when this removal left no tag and the object was released.</summary>
    public bool RemoveTag(string tag)
    {
        if (string.IsNullOrEmpty(tag)) return false;
        _tag.Remove(tag);
        if (_tag.Count > 0) return false;
        RefDestroy();
        return true;
    }

    public List<string> GetTag() => _tag;

    protected abstract void RefDestroy();
}
