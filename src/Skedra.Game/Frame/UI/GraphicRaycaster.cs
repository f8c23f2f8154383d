using Skedra.Engine;
using Skedra.Engine.UI;

namespace Skedra.Game.Frame.UI;

/// <summary>
/// A page's input receiver. While it is disabled the page's group stops blocking presses, so a page that is
/// animating out cannot be pressed and touches fall through to what lies beneath.
/// </summary>
public sealed class GraphicRaycaster : Component
{
    private CanvasGroup? group;

    private CanvasGroup Group => group ??= GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();

    protected override void Awake() => _ = Group;
    protected override void OnEnable() => Group.BlocksRaycasts = true;
    protected override void OnDisable() => Group.BlocksRaycasts = false;
}
