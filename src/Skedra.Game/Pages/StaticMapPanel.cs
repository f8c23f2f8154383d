/*
 * Draws a short trail of upcoming levels and starts play. Create lays out the fixed parts once:
 * the dots, one empty anchor per given position, the play button and its tag. Init then fills
 * those parts from the level database and the session's level index, so it has to run after
 * Create. The anchors' order in MapElementPositions ties the two together: anchor i stands for the
 * level i places after the player's. A click on the play button goes through OnPlayButtonClicked
 * to the page flow.
 */
using System.Globalization;
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Board;
using Skedra.Game.Flow;
using Skedra.Game.Frame;
using Skedra.Game.Frame.UI;

namespace Skedra.Game.Pages;

/// <summary>
/// The main menu's short map of the coming levels: one marker per anchor, from the player's level upwards,
/// styled by each level's type, and the play button with the level number and the difficulty label.
/// </summary>
public sealed class StaticMapPanel : Component
{
    public const string BUTTON_TEXT = "LEVEL {0}";

    /// <summary>
    /// Holds just the markers that Init managed to build, so it can be shorter than
    /// MapElementPositions and its indices need not match the anchors'.
    /// </summary>
    private readonly List<MapLevelBehavior> markers = new();

    public List<RectTransform> MapElementPositions { get; } = new();
    public Button? PlayButton { get; set; }
    public Text? PlayButtonText { get; set; }
    public Text? LevelTypeText { get; set; }
    /// <summary>The tag that carries <see cref="LevelTypeText"/>; hidden when the label is empty.</summary>
    public SceneObject? LevelTypeTag { get; set; }

    public IReadOnlyList<MapLevelBehavior> Markers => markers;

    /// <summary>Zig-zagging anchors from the bottom (the current level) up, in canvas units from the panel's centre.</summary>
    public static readonly Vector2[] DefaultAnchors =
    {
        new(0f, -430f), new(-210f, -235f), new(190f, -40f), new(-170f, 150f), new(160f, 340f),
    };

    public static StaticMapPanel Create(SceneObject parent, string name, IReadOnlyList<Vector2> anchors)
    {
        var root = UiFactory.Child(parent, name);
        UiFactory.RectOf(root).Stretch();
        var panel = root.AddComponent<StaticMapPanel>();
        // A dotted trail joins the markers, drawn under them.
        for (var i = 0; i + 1 < anchors.Count; i++)
        {
            var a = anchors[i];
            var b = anchors[i + 1];
            for (var k = 1; k <= 4; k++)
            {
                // Dividing by 5 while k runs from 1 to 4 puts dots at 0.2, 0.4, 0.6 and 0.8 of the
                // way, so none falls on an anchor. Between the first two default anchors, the
                // first dot lands at (-42, -391).
                var p = Vector2.Lerp(a, b, k / 5f);
                UiFactory.Disc(root, "Trail", Color.White.WithAlpha(0.7f), 26f, p);
            }
        }
        foreach (var position in anchors)
        {
            var anchor = UiFactory.Child(root, "Anchor");
            UiFactory.RectOf(anchor).PlaceAt(new Vector2(0.5f, 0.5f), position, new Vector2(MapLevelBehavior.SIZE, MapLevelBehavior.SIZE));
            panel.MapElementPositions.Add(UiFactory.RectOf(anchor));
        }

        var play = UiFactory.PillButton(root, "Play", "LEVEL 1", UiFactory.Green, new Vector2(620f, 190f), out var label);
        UiFactory.RectOf(play.SceneObject).PlaceAt(new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(620f, 190f));
        panel.PlayButton = play;
        panel.PlayButtonText = label;
        var tag = UiFactory.Card(play.SceneObject, "Type", new Vector2(220f, 76f), UiFactory.Red, 38f);
        // The tag overlaps the button's corner, so it is kept out of pointer hits.
        tag.RaycastTarget = false;
        tag.RectTransform.PlaceAt(new Vector2(1f, 1f), new Vector2(-40f, 10f), new Vector2(220f, 76f));
        tag.Transform.LocalEulerAngles = new Vector3(0f, 0f, -8f);
        panel.LevelTypeText = UiFactory.Title(tag.SceneObject, "Label", "", 44f);
        panel.LevelTypeText.RectTransform.Stretch();
        panel.LevelTypeTag = tag.SceneObject;
        return panel;
    }

    /// <summary>Builds the markers for the player's level and the ones after it.</summary>
    public void Init()
    {
        PlayButton?.OnClick.Add(OnPlayButtonClicked);
        // The session's own level set wins; the game data's database is used when the session has
        // none. With neither, no markers are built and the tag is hidden, but the button still
        // gets its number.
        var database = ActiveSession.Levels ?? GameData.Data?.LevelDatabase;
        // Zero-based: with 7 here, five anchors stand for indices 7 to 11 and the button reads
        // LEVEL 8.
        var c = ActiveSession.Current.DisplayLevelIndex;
        foreach (var marker in markers)
            if (!marker.IsDestroyed) SceneObject.Destroy(marker.SceneObject);
        markers.Clear();
        if (database != null)
        {
            for (var i = 0; i < MapElementPositions.Count; i++)
            {
                // Where the database has no level at an index, a random one supplies the type for
                // the styling; the marker still gets the index c + i.
                var level = database.GetLevel(c + i) ?? database.GetRandomLevel();
                // A skipped entry leaves its anchor empty and does not shift the later ones.
                if (level == null) continue;
                var styling = database.GetMapLevelData(level.Type);
                if (styling == null) continue;
                var obj = EngineHost.Current.Templates.Instantiate(styling.MarkerTemplate, MapElementPositions[i].Transform);
                UiFactory.RectOf(obj).PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(MapLevelBehavior.SIZE, MapLevelBehavior.SIZE));
                var marker = obj.GetComponent<MapLevelBehavior>();
                if (marker == null) continue;
                marker.Init(c + i, c);
                markers.Add(marker);
            }
        }
        if (PlayButtonText != null) PlayButtonText.Value = string.Format(CultureInfo.InvariantCulture, BUTTON_TEXT, c + 1);
        var current = database?.GetLevel(c) ?? database?.GetRandomLevel();
        // A non-null current level implies a non-null database, which is what the null-forgiving
        // operator relies on. Missing styling or a missing label ends as an empty string, which
        // hides the tag below.
        var label = current != null ? database!.GetMapLevelData(current.Type)?.Lable ?? "" : "";
        if (LevelTypeText != null) LevelTypeText.Value = label;
        LevelTypeTag?.SetActive(!string.IsNullOrEmpty(label));
    }

    public void OnPlayButtonClicked()
    {
        UISounds.PlayButton();
        PageFlow.Current.Play();
    }
}
