namespace Skedra.Engine.UI;

/// <summary>
/// Fades and gates a whole subtree: the alphas of nested groups multiply, a non-interactable group switches
/// off the interaction of every element below it, and a group that does not block raycasts lets presses
/// fall through its elements. <see cref="IgnoreParentGroups"/> starts a fresh chain.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether elements on the object may react to input, given every group above and on it.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            foreach (var c in new ComponentsOf(t.SceneObject))
                if (c is CanvasGroup g && g.IsActiveAndEnabled)
                {
                    if (!g.Interactable) return false;
                    if (g.IgnoreParentGroups) return true;
                }
        return true;
    }
}
