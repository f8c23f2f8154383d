using Skedra.Engine;

namespace Skedra.Game.Mechanics;

/// <summary>The door visuals for a gate size: what builds them on an object under the gate effect.</summary>
public sealed record DoorsVisualsData(int GateSize, Func<SceneObject, DoorsGateVisualsBehavior> Template);
