/*
 * Settings entry for the magnet: it adds no fields, so the shared checks suffice, and plays
 * through a behaviour under the holder.
 */
using Skedra.Engine;
using Skedra.Game.PowerUps.Magnet;

namespace Skedra.Game.PowerUps;

[System.Text.Json.Serialization.JsonUnmappedMemberHandling(System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow)]
public sealed class PUMagnetSettings : PUSettings
{
    public override PUType Type => PUType.Magnet;

    public override PUBehavior CreateBehavior(SceneObject holder) => new SceneObject("Magnet", holder.Transform).AddComponent<PUMagnetBehavior>();
}
