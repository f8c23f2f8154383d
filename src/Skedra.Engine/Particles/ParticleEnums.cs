namespace Skedra.Engine;

public enum ParticleSystemStopBehavior
{
    /// <summary>No new particles; the living ones play out.</summary>
    StopEmitting,
    /// <summary>No new particles and the living ones vanish.</summary>
    StopEmittingAndClear,
}

public enum ParticleSimulationSpace
{
    /// <summary>Particles move with the emitter.</summary>
    Local,
    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    World,
}

public enum ParticleShapeType { Point, Sphere, Cone, Box, Circle }
