/*
 * Shows short texts that fade away and a screen-covering panel with a turning ring, both under one
 * canvas. Create builds the objects, Init claims the shared instance kept in the current game's
 * StartupState and hides both panels, and the static methods then act on that instance. The two
 * panels exclude each other: opening the loading panel ends the toast, and a toast requested while
 * it is open is dropped. One fade routine at most is kept in fade, and a new toast or a tap stops
 * it before starting another.
 */
using System.Collections;
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;
using Skedra.Game.Frame.Tweening;

namespace Skedra.Game.Frame.Startup;

/// <summary>
/// The floating toast and the blocking loading panel (purchase waits, connection errors). One
/// instance: the first to initialise wins. Timings run on real time so a paused game still
/// clears its messages.
/// </summary>
[StaticUnload]
public sealed class SystemMessage : Component
{
    /// <summary>
    /// Looked up on each access, so once a new game context starts, the static methods work on that
    /// context's instance.
    /// </summary>
    private static StartupState State => GameContext.Current.Startup;

    public const float DefaultDuration = 2.5f;
    public const float FadeSeconds = 0.5f;
    public const float TapFadeSeconds = 0.3f;
    /// <summary>
    /// One full turn takes 7.2 seconds (360 / 50); the sign sets the direction.
    /// </summary>
    public const float SpinnerDegreesPerSecond = -50f;

    private static SystemMessage? instance { get => State.systemMessageInstance; set => State.systemMessageInstance = value; }

    /// <summary>
    /// Create fills these object fields, not a constructor, so a component added without Create
    /// would throw on first use of its panels.
    /// </summary>
    private CanvasGroup messageGroup = null!;
    private Text messageText = null!;
    private SceneObject messagePanel = null!;
    private SceneObject loadingPanel = null!;
    private Text loadingText = null!;
    private SceneObject spinner = null!;
    /// <summary>
    /// The current wait and fade-out of the toast, or null once it has ended or been stopped.
    /// </summary>
    private Routine? fade;

    public static SystemMessage? Instance => instance;

    public bool IsMessageShown => messagePanel.ActiveSelf;

    public bool IsLoadingPanelShown => loadingPanel.ActiveSelf;

    public string MessageText => messageText.Value;

    public float MessageAlpha => messageGroup.Alpha;

    public string LoadingText => loadingText.Value;

    internal SceneObject MessagePanel => messagePanel;

    public float SpinnerAngle => spinner.Transform.LocalEulerAngles.Z;

    /// <summary>Builds the panels under a new root canvas above the game's pages.</summary>
    public static SystemMessage Create(Transform? parent = null)
    {
        var root = UiFactory.RootCanvas("[System Message]", 900, out _, out _);
        if (parent is not null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
        }
        var message = root.AddComponent<SystemMessage>();

        message.loadingPanel = UiFactory.Child(root, "Loading Panel");
        UiFactory.RectOf(message.loadingPanel).Stretch();
        var dim = UiFactory.Panel(message.loadingPanel, "Dim", new Color(0.05f, 0.07f, 0.12f, 0.6f));
        dim.RectTransform.Stretch();
        var ring = UiFactory.Panel(message.loadingPanel, "Spinner", Color.White, 60f);
        ring.RectTransform.Place(new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(120f, 120f));
        ring.FillMethod = FillMethod.Radial360;
        // Three quarters of the circle are filled; the open 90 degrees make the turning visible.
        ring.FillAmount = 0.75f;
        message.spinner = ring.SceneObject;
        message.loadingText = UiFactory.Label(message.loadingPanel, "Status", "", 42f, Color.White, bold: true);
        // Uses the ring's anchor, so the text keeps its distance below the ring whatever the
        // screen height.
        message.loadingText.RectTransform.Place(new Vector2(0.5f, 0.55f), new Vector2(0f, -130f), new Vector2(960f, 120f));

        message.messagePanel = UiFactory.Child(root, "Message Panel");
        UiFactory.RectOf(message.messagePanel).Place(new Vector2(0.5f, 0.18f), Vector2.Zero, new Vector2(900f, 150f));
        message.messageGroup = message.messagePanel.AddComponent<CanvasGroup>();
        message.messagePanel.AddComponent<ClickRelay>().Clicked = message.TapMessage;
        var back = UiFactory.Panel(message.messagePanel, "Back", new Color(0.13f, 0.15f, 0.24f, 0.92f), 40f, withShadow: true);
        back.RectTransform.Stretch();
        message.messageText = UiFactory.Label(message.messagePanel, "Text", "", 40f, Color.White, bold: true);
        message.messageText.RectTransform.Stretch(30f, 30f, 10f, 10f);
        return message;
    }

    public void Init()
    {
        // A live holder keeps its place, while a destroyed one is replaced. Calling Init again on
        // the holder only hides both panels again.
        if (instance is not null && !instance.IsDestroyed && instance != this)
        {
            return;
        }
        instance = this;
        loadingPanel.SetActive(false);
        messagePanel.SetActive(false);
    }

    /// <param name="plainText">Show the text as written, markup and all (texts from a server or a player).</param>
    public static void ShowMessage(string message, float duration = DefaultDuration, bool plainText = false)
    {
        if (instance is null || instance.IsDestroyed)
        {
            Log.Info("[System Message]: " + message);
            Log.Error("[System Message]: ShowMessage() method has called, but module isn't initialized!");
            return;
        }
        instance.Show(message, duration, plainText);
    }

    public static void ShowLoadingPanel()
    {
        // Opening an open panel changes nothing, so calls do not nest: a single HideLoadingPanel
        // closes it however often it was shown.
        if (instance is null || instance.IsDestroyed || instance.loadingPanel.ActiveSelf)
        {
            return;
        }
        // The routine is stopped along with the toast, or it would run on behind the panel. The
        // toast does not come back when the panel closes.
        instance.StopFade();
        instance.messagePanel.SetActive(false);
        instance.loadingPanel.SetActive(true);
    }

    /// <summary>
    /// Works while the panel is hidden too. Neither showing nor hiding resets the text, so the last
    /// one set reappears until a caller changes it.
    /// </summary>
    public static void ChangeLoadingMessage(string message)
    {
        if (instance is not null && !instance.IsDestroyed)
        {
            instance.loadingText.Value = message;
        }
    }

    public static void HideLoadingPanel()
    {
        if (instance is not null && !instance.IsDestroyed)
        {
            instance.loadingPanel.SetActive(false);
        }
    }

    /// <summary>A tap on the message dismisses it quickly.</summary>
    public void TapMessage()
    {
        if (!messagePanel.ActiveSelf)
        {
            return;
        }
        // Replaces the pending wait or fade. The new one starts from the present opacity, so a
        // toast tapped at 0.4 goes from 0.4 to 0 without a jump.
        StopFade();
        fade = StartRoutine(FadeOut(0f, TapFadeSeconds));
    }

    /// <summary>
    /// Only forgets the instance; its objects stay, and ShowMessage just logs until another Init.
    /// </summary>
    public static void UnloadStatic() => instance = null;

    protected override void Update()
    {
        if (loadingPanel.ActiveSelf)
        {
            var angles = spinner.Transform.LocalEulerAngles;
            // At 0.02 seconds a frame this adds -1 degree.
            spinner.Transform.LocalEulerAngles = angles with { Z = angles.Z + SpinnerDegreesPerSecond * Time.UnscaledDeltaTime };
        }
    }

    protected override void OnDestroy()
    {
        // Only the holder clears the reference, so destroying a spare component leaves the live
        // one reachable.
        if (instance == this)
        {
            instance = null;
        }
    }

    private void Show(string message, float duration, bool plainText)
    {
        if (loadingPanel.ActiveSelf)
        {
            return; // the blocking panel has the screen; a toast behind it would go unseen
        }
        // Must come before the opacity is reset: a fade left running would dim the new text and
        // hide its panel early.
        StopFade();
        messageText.Value = message;
        messageText.RichText = !plainText;
        messageGroup.Alpha = 1f;
        messagePanel.SetActive(true);
        fade = StartRoutine(FadeOut(duration, FadeSeconds));
    }

    private void StopFade()
    {
        StopRoutine(fade);
        fade = null;
    }

    /// <summary>
    /// Waits, then lowers the opacity to zero and hides the panel. With the defaults a toast stays
    /// full for 2.5 seconds and is gone after about 3. A delay of zero or less starts the fade at
    /// once.
    /// </summary>
    private IEnumerator FadeOut(float delay, float seconds)
    {
        if (delay > 0f)
        {
            yield return new WaitForRealSeconds(delay);
        }
        // Start time and opacity are read after the wait, so the delay does not count towards the
        // fade.
        float start = Time.RealTime;
        float from = messageGroup.Alpha;
        while (true)
        {
            // Clamped so a long frame cannot overshoot. For example, 0.25 of 0.5 seconds gives t =
            // 0.5, where a circular ease-out is about 0.87 and leaves about 0.13 of the opacity.
            float t = Mathx.Clamp01((Time.RealTime - start) / seconds);
            messageGroup.Alpha = from * (1f - Ease.Evaluate(Ease.Type.CircOut, t));
            if (t >= 1f)
            {
                break;
            }
            yield return null;
        }
        messagePanel.SetActive(false);
        fade = null;
    }
}
