using Engine.Scene;

namespace Engine.UI;

/// <summary>
/// Fades a whole subtree and controls whether it takes pointer input. Alphas of nested groups
/// multiply; <see cref="Interactable"/> and <see cref="BlocksRaycasts"/> false in any group above wins.
/// </summary>
public sealed class AlphaGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the effect of groups above this one.</summary>
    public bool IgnoreParentGroups { get; set; }
}
