namespace Skedra.Game.Online;

/// <summary>The game's half of the cloud save: what a snapshot holds, how two are merged and how one is written back.</summary>
public interface ICloudSaveAdapter
{
    GameCloudSaveData BuildSnapshot();

    GameCloudSaveData? Merge(GameCloudSaveData? localData, GameCloudSaveData? remoteData);

    void ApplySnapshot(GameCloudSaveData? snapshot);

    string Serialize(GameCloudSaveData snapshot);

    GameCloudSaveData? Deserialize(string? json);
}
