/*
 * Settings entry for the hammer: it adds no fields, so the shared checks suffice, and plays
 * through a behaviour under the holder.
 */
using Skedra.Engine;
using Skedra.Game.PowerUps.Hammer;

namespace Skedra.Game.PowerUps;

[System.Text.Json.Serialization.JsonUnmappedMemberHandling(System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow)]
public sealed class PUHammerSettings : PUSettings
{
    public override PUType Type => PUType.Hammer;

    public override PUBehavior CreateBehavior(SceneObject holder) => new SceneObject("Hammer", holder.Transform).AddComponent<PUHammerBehavior>();
}
