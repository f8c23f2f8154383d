/*
 * Gives the engine tests a newly created host of a chosen screen size and a component that logs
 * its life-cycle callbacks as text. A test calls TestHost.Create before it builds any scene
 * objects, then adds probes and reads their journals and counters.
 */
using Skedra.Engine;

namespace Skedra.Engine.Tests;

/// <summary>A fresh host per test, with exceptions surfacing and the console quiet.</summary>
internal static class TestHost
{
    public static EngineHost Create(int width = 1080, int height = 1920)
    {
        Log.ConsoleEnabled = false;
        return EngineHost.Create(new EngineOptions { RethrowExceptions = true, ScreenWidth = width, ScreenHeight = height });
    }
}

/// <summary>Records its life-cycle calls into a shared journal.</summary>
internal sealed class Probe : Component
{
    /// <summary>
    /// Assigning one list to several probes interleaves their entries in call order, and the Tag
    /// prefix, as in "p.Awake", tells them apart. A probe left alone writes to its own list.
    /// </summary>
    public List<string> Journal { get; set; } = new();
    public string Tag { get; set; } = "p";
    /// <summary>
    /// These callbacks are counted, not journalled, so repeated frames do not flood the journal.
    /// </summary>
    public int Updates, FixedUpdates, LateUpdates;
    protected internal override void Awake() => Journal.Add($"{Tag}.Awake");
    protected internal override void OnEnable() => Journal.Add($"{Tag}.OnEnable");
    protected internal override void Start() => Journal.Add($"{Tag}.Start");
    protected internal override void Update() => Updates++;
    protected internal override void FixedUpdate() => FixedUpdates++;
    protected internal override void LateUpdate() => LateUpdates++;
    protected internal override void OnDisable() => Journal.Add($"{Tag}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{Tag}.OnDestroy");
    protected internal override void OnApplicationFocus(bool hasFocus) => Journal.Add($"{Tag}.Focus({hasFocus})");
    protected internal override void OnApplicationQuit() => Journal.Add($"{Tag}.Quit");
}
