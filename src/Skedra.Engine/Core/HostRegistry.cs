using System.Collections.Concurrent;
using Skedra.Engine.UI;

namespace Skedra.Engine;

/// <summary>
/// The per-host lists that components join while enabled (cameras, lights, renderers, listeners, particle
/// systems, canvases, the event system) and the queue of work posted to the host's main thread. They belong
/// to one host, so two hosts in one process (parallel tests) never see each other's objects.
/// </summary>
internal sealed class HostRegistry
{
    public readonly List<Camera> Cameras = new();
    public readonly List<Light> Lights = new();
    public readonly List<MeshRenderer> Renderers = new();
    public readonly List<AudioListener> AudioListeners = new();
    public readonly List<ParticleSystem> ParticleSystems = new();
    public readonly List<Canvas> Canvases = new();
    public long CanvasEnableCounter;
    public uint ParticleSeedCounter;
    public readonly ParticleBuffers ParticleBuffers = new();
    public EventSystem? EventSystem;

    public readonly ConcurrentQueue<Action> MainThreadQueue = new();
    public int MainThreadId = -1;
}
