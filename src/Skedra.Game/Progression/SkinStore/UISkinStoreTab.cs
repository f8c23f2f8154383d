/*
 * Makes one pill button for a tab and keeps the tab's data beside it. A click only passes this
 * view to the callback; the owner then calls SetSelected on its views, which is what changes the
 * colours.
 */
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame;
using Skedra.Game.Frame.UI;

namespace Skedra.Game.Progression.SkinStore;

/// <summary>One tab button of the skin store, in the tab's active or idle colour.</summary>
public sealed class UISkinStoreTab : Component
{
    public TabData? Tab { get; private set; }
    public Button? Button { get; private set; }
    public Image? Face { get; private set; }
    public Text? Label { get; private set; }
    public bool IsSelected { get; private set; }

    public static UISkinStoreTab Create(SceneObject parent, TabData tab, Action<UISkinStoreTab> clicked)
    {
        var button = UiFactory.PillButton(parent, "Tab_" + tab.name, tab.name, tab.tabDisabledColor, new Vector2(330f, 110f), out var label);
        var view = button.SceneObject.AddComponent<UISkinStoreTab>();
        view.Tab = tab;
        view.Button = button;
        view.Face = button.TargetGraphic as Image;
        view.Label = label;
        button.OnClick.Add(() =>
        {
            UISounds.PlayButton();
            clicked(view);
        });
        return view;
    }

    /// <summary>
    /// The flag is stored even when there is no tab or face to colour. The lip is matched last
    /// because it follows the face's new colour.
    /// </summary>
    public void SetSelected(bool selected)
    {
        IsSelected = selected;
        if (Tab == null || Face == null) return;
        Face.Color = selected ? Tab.tabActiveColor : Tab.tabDisabledColor;
        UiFactory.MatchLip(Button, Face.Color);
    }
}
