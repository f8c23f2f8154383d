namespace Skedra.Engine.UI;

/// <summary>
/// The input receiver of a canvas. A canvas without one takes presses as usual; with one, its elements (and
/// those of nested canvases without a receiver of their own) take presses only while it is enabled. Pages switch
/// theirs off while they animate out, so a closing page is still drawn but no longer pressed.
/// </summary>
public sealed class GraphicRaycaster : Component
{
}
