/*
 * Runs a watch loop that pauses the game and shows a popup when the connection is lost, and a
 * retry routine that can end that state. The two meet in the shown flag: WatchLoop sets it and
 * waits, Retry clears it after a successful check, and WatchLoop then releases the pause. Create
 * builds the objects, and Init must follow to hide the popup and start the loop. Waits and the
 * spinner use real time, so they do not depend on the game's time scale.
 */
using System.Collections;
using System.Numerics;
using Skedra.Engine;
using Skedra.Engine.UI;

namespace Skedra.Game.Frame.Startup;

/// <summary>
/// Watches the connection: every 5 seconds of real time, when the device reports no network, it
/// checks the probe; if that fails the game pauses behind this popup until a retry succeeds. The
/// check never runs while the platform reports the network reachable.
/// </summary>
public sealed class NetworkCheckPopup : Component
{
    private static StartupState State => GameContext.Current.Startup;

    public const string ObjectName = "[Network Check Popup]";
    public const string TemplateName = "NetworkCheckPopup";
    public const string PauseReason = "Network Check";
    public const string DefaultProbeAddress = "https://example.com/";
    public const float WatchIntervalSeconds = 5f;
    public const string NoConnectionText = "No internet connection.\nPlease check your network and try again.";

    private CanvasGroup group = null!;
    private SceneObject message = null!;
    private SceneObject spinner = null!;
    /// <summary>
    /// Holds the default address only until Init replaces it with one built from ProbeAddress.
    /// </summary>
    private NetworkConnection connection = new(DefaultProbeAddress);
    private bool retryRunning;
    private bool shown;

    /// <summary>Forces the check even while the network is reported reachable (development aid; nothing sets it).</summary>
    public static bool forceCheck { get => State.forceCheck; set => State.forceCheck = value; }

    /// <summary>
    /// Read once, in Init; setting it later does not change the address being probed.
    /// </summary>
    public string ProbeAddress { get; set; } = DefaultProbeAddress;

    public bool IsShown => shown;

    public bool IsMessageShown => message.ActiveSelf;

    public bool IsSpinnerShown => spinner.ActiveSelf;

    internal SceneObject? RetryButton { get; private set; }

    /// <summary>Builds the popup's objects under a new root canvas above the pages and messages.</summary>
    public static NetworkCheckPopup Create(SceneObject root)
    {
        root.AddComponent<Canvas>().SortingOrder = 950;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = 0.5f;
        var popup = root.AddComponent<NetworkCheckPopup>();
        popup.group = root.AddComponent<CanvasGroup>();

        var dim = UiFactory.Panel(root, "Dim", new Color(0.05f, 0.07f, 0.12f, 0.7f));
        dim.RectTransform.Stretch();
        var panel = UiFactory.Panel(root, "Panel", Color.White, 48f, withShadow: true);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(860f, 620f));
        var title = UiFactory.Label(panel.SceneObject, "Title", "Connection lost", 64f, UiFactory.Ink, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(780f, 100f));

        popup.message = UiFactory.Label(panel.SceneObject, "Message", NoConnectionText, 40f, new Color(0.35f, 0.38f, 0.48f)).SceneObject;
        UiFactory.RectOf(popup.message).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(760f, 200f));
        var ring = UiFactory.Panel(panel.SceneObject, "Spinner", UiFactory.Accent, 50f);
        ring.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 20f), new Vector2(100f, 100f));
        ring.FillMethod = FillMethod.Radial360;
        // Leaves a quarter of the ring open, which makes its rotation visible.
        ring.FillAmount = 0.75f;
        popup.spinner = ring.SceneObject;

        var retry = UiFactory.Pill(panel.SceneObject, "Retry Button", "Retry", UiFactory.Accent, new Vector2(420f, 130f), popup.PressRetry);
        retry.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 110f), new Vector2(420f, 130f));
        popup.RetryButton = retry.SceneObject;
        return popup;
    }

    /// <summary>
    /// Call once per popup: each call starts another WatchLoop.
    /// </summary>
    public void Init()
    {
        SetShown(false);
        SceneObject.DontDestroyOnLoad();
        message.SetActive(true);
        spinner.SetActive(false);
        connection = new NetworkConnection(ProbeAddress);
        StartRoutine(WatchLoop());
    }

    /// <summary>What the retry button does: one check at a time, the spinner while it runs.</summary>
    public void PressRetry()
    {
        if (retryRunning)
        {
            return;
        }
        StartRoutine(Retry());
    }

    protected override void Update()
    {
        if (spinner.ActiveSelf)
        {
            var angles = spinner.Transform.LocalEulerAngles;
            // Turns 180 degrees per unscaled second, so a frame of 0.02 s moves it 3.6 degrees,
            // even while the game is paused.
            spinner.Transform.LocalEulerAngles = angles with { Z = angles.Z - 180f * Time.UnscaledDeltaTime };
        }
    }

    /// <summary>
    /// Destroying the popup while it is shown would otherwise leave the pause in force, as
    /// WatchLoop would not get to its own Resume.
    /// </summary>
    protected override void OnDestroy() => GameTimeScale.Resume(PauseReason);

    private IEnumerator WatchLoop()
    {
        var wait = new WaitForRealSeconds(WatchIntervalSeconds);
        while (true)
        {
            yield return wait;
            // With forceCheck set and the network reachable, the check goes on to send the HEAD
            // request, and its answer decides.
            if (Network.Reachability != NetworkReachability.NotReachable && !forceCheck)
            {
                continue;
            }

            bool connected = false;
            // CheckConnection tests reachability again. If the device is still offline it reports
            // false after 0.5 s without a request, so a loss is noticed at most about 5.5 s after
            // the wait began; if the network has just come back, the probe decides.
            yield return connection.CheckConnection(ok => connected = ok);
            if (connected)
            {
                continue;
            }

            GameTimeScale.Pause(PauseReason);
            SetShown(true);
            // No further checks are made from here while the popup is up: a returning network does
            // not close it, only a successful retry does.
            while (shown)
            {
                yield return null;
            }
            // Reached on a later frame than the retry's SetShown(false), because the loop above
            // tests the flag once per frame.
            GameTimeScale.Resume(PauseReason);
        }
    }

    private IEnumerator Retry()
    {
        // Set before the first yield, so a second press during the check is turned away in
        // PressRetry.
        retryRunning = true;
        message.SetActive(false);
        spinner.SetActive(true);
        bool connected = false;
        yield return connection.CheckConnection(ok => connected = ok);
        if (connected)
        {
            // Clearing the flag is what lets WatchLoop leave its wait and resume the game; this
            // routine does not touch the pause itself.
            SetShown(false);
        }
        else
        {
            message.SetActive(true);
        }
        spinner.SetActive(false);
        retryRunning = false;
    }

    /// <summary>
    /// Hides through the canvas group and leaves the object active. The pause is not handled here,
    /// so a caller that shows the popup must also pause.
    /// </summary>
    private void SetShown(bool state)
    {
        shown = state;
        group.Alpha = state ? 1f : 0f;
        group.Interactable = state;
        group.BlocksRaycasts = state;
    }
}
