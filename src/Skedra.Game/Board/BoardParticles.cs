using System.Numerics;
using Skedra.Engine;

namespace Skedra.Game.Board;

/// <summary>A particle effect that was started and can be stopped.</summary>
public interface IBoardParticle
{
    void Stop();
}

/// <summary>Where the board asks the particle service to play a named effect; without a service nothing plays.</summary>
public static class BoardParticles
{
    public const string BLOCK_DESTRUCTION = "Block Destruction";

    /// <summary>Plays a named effect at a position and turn, tinted with a colour.</summary>
    public static Func<string, Vector3, Quaternion, Color, IBoardParticle?>? Player { get; set; }

    public static IBoardParticle? Play(string name, Vector3 position, Quaternion rotation, Color color) =>
        Player?.Invoke(name, position, rotation, color);

    public static void Reset() => Player = null;
}
