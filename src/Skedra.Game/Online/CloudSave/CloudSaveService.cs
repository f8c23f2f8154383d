using System.Collections;
using System.Globalization;
using Skedra.Engine;

namespace Skedra.Game.Online;

/// <summary>
/// Keeps the server's copy of the player's progress current: a change waits ten seconds of game time so a
/// burst of changes goes up as one upload, an important event uploads at once, and a request that arrives
/// during an upload causes exactly one more. A failed upload keeps the state dirty and is retried with a
/// growing pause. Nothing goes up before the first sync has merged the server's copy into this device's,
/// so a device that could not read the cloud never overwrites progress made elsewhere.
/// </summary>
public sealed class CloudSaveService
{
    public const float DelayedSaveSeconds = 10f;

    /// <summary>Pauses before each retry of a failed upload or download; the last one repeats.</summary>
    public static readonly float[] RetryDelaysSeconds = [5f, 15f, 30f, 60f, 120f];

    private readonly GameServerApi gameServerApi;
    private readonly ICloudSaveAdapter adapter;
    private readonly GoogleSdkLocalConfig config;
    private bool isDirty;
    private bool saveQueuedAfterCurrent;
    private bool remoteMerged;
    private Routine? pendingDelayedSave;
    private Routine? runningUpload;
    private Routine? runningSync;

    public CloudSaveService(GameServerApi gameServerApi, ICloudSaveAdapter adapter, GoogleSdkLocalConfig config)
    {
        this.gameServerApi = gameServerApi ?? throw new ArgumentNullException(nameof(gameServerApi));
        this.adapter = adapter ?? throw new ArgumentNullException(nameof(adapter));
        this.config = config ?? throw new ArgumentNullException(nameof(config));
    }

    public bool IsDirty => isDirty;

    public bool IsUploading => runningUpload is { IsRunning: true };

    public bool HasPendingDelayedSave => pendingDelayedSave is { IsRunning: true };

    /// <summary>The server's copy has been read (or found empty) and merged since the last first sync began.</summary>
    public bool IsRemoteMerged => remoteMerged;

    /// <summary>Uploads that reached the server, for diagnostics.</summary>
    public int CompletedUploads { get; private set; }

    /// <summary>A change that can wait.</summary>
    public void MarkDirty(Component? host, string? reason, bool canUseOnlineFeatures)
    {
        isDirty = true;
        if (!canUseOnlineFeatures || host == null || !remoteMerged) return;
        if (IsUploading)
        {
            saveQueuedAfterCurrent = true;
            return;
        }
        if (HasPendingDelayedSave) return;
        pendingDelayedSave = host.StartRoutine(DelayedSave(host));
    }

    /// <summary>A change that goes up at once.</summary>
    public void SaveNow(Component? host, string? reason, bool canUseOnlineFeatures)
    {
        isDirty = true;
        if (!canUseOnlineFeatures || host == null || !remoteMerged) return;
        StopDelayedSave(host);
        QueueImmediateSave(host);
    }

    /// <summary>
    /// Reads the server's copy, merges it with this device's, applies the result and uploads it.
    /// <paramref name="onCompleted"/> is called exactly once, whatever happens. When the copy cannot be read,
    /// start-up goes on and the read is retried in the background; uploads wait for it.
    /// </summary>
    public void TryInitialSync(Component? host, Action? onCompleted)
    {
        remoteMerged = false;
        if (host != null && runningSync is { IsRunning: true }) host.StopRoutine(runningSync);
        runningSync = host?.StartRoutine(InitialSync(host, onCompleted));
        if (runningSync == null) onCompleted?.Invoke();
    }

    /// <summary>
    /// Forgets the account the merge was made for (sign-out, account switch): until the next first sync
    /// nothing goes up, so one account's progress is never uploaded as another's.
    /// </summary>
    public void ForgetAccount(Component? host)
    {
        remoteMerged = false;
        saveQueuedAfterCurrent = false;
        if (host == null) return;
        StopDelayedSave(host);
        if (runningSync is { IsRunning: true }) host.StopRoutine(runningSync);
        runningSync = null;
    }

    private IEnumerator DelayedSave(Component host)
    {
        yield return new WaitForSeconds(DelayedSaveSeconds);
        pendingDelayedSave = null;
        if (isDirty) QueueImmediateSave(host);
    }

    private void StopDelayedSave(Component host)
    {
        if (pendingDelayedSave != null) host.StopRoutine(pendingDelayedSave);
        pendingDelayedSave = null;
    }

    private void QueueImmediateSave(Component host)
    {
        if (IsUploading)
        {
            saveQueuedAfterCurrent = true;
            return;
        }
        runningUpload = host.StartRoutine(Upload(host));
    }

    private IEnumerator Upload(Component host)
    {
        var failures = 0;
        while (isDirty || saveQueuedAfterCurrent)
        {
            saveQueuedAfterCurrent = false;
            if (!isDirty) break;
            isDirty = false;
            var text = adapter.Serialize(adapter.BuildSnapshot());
            ServiceResult<System.Text.Json.JsonElement?>? result = null;
            gameServerApi.SaveCloudData(host, new CloudSaveRequest { Key = config.GetCloudSaveKey(), Value = text }, r => result = r);
            while (result == null) yield return null;
            if (result.Success)
            {
                failures = 0;
                CompletedUploads++;
                Log.Info($"CloudSaveService: upload {CompletedUploads} landed.");
                continue;
            }

            // The snapshot did not land: what it carried still has to go up.
            isDirty = true;
            if (result.StatusCode == 401)
            {
                // The session is gone; the next sign-in's first sync takes the change up.
                Log.Warning("CloudSaveService: upload refused, session expired; kept for the next sign-in.");
                break;
            }
            var delay = RetryDelay(failures++);
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "CloudSaveService: upload failed statusCode={0} error={1}; retrying in {2} s.", result.StatusCode, ServerLogSanitizer.OrEmpty(result.ErrorMessage), delay));
            yield return new WaitForRealSeconds(delay);
        }
        runningUpload = null;
    }

    private IEnumerator InitialSync(Component host, Action? onCompleted)
    {
        var completed = false;
        var failures = 0;
        while (true)
        {
            var local = adapter.BuildSnapshot();
            ServiceResult<CloudSaveLoadData>? result = null;
            gameServerApi.LoadCloudData(host, config.GetCloudSaveKey(), r => result = r);
            while (result == null) yield return null;

            if (result.Success)
            {
                try
                {
                    var value = result.Data?.Value;
                    if (!string.IsNullOrEmpty(value))
                    {
                        var remote = adapter.Deserialize(value);
                        if (remote == null) Log.Warning("CloudSaveService: the stored snapshot cannot be read; the local one is applied.");
                        var merged = adapter.Merge(local, remote);
                        Log.Info(string.Format(CultureInfo.InvariantCulture,
                            "CloudSaveService: first sync merges local level={0} with remote savedAt={1} level={2}: level={3} coins={4}",
                            local.CurLevel, remote?.SavedAt, remote?.CurLevel, merged?.CurLevel, merged?.ItemCounts.GetValueOrDefault(0)));
                        adapter.ApplySnapshot(merged);
                    }
                }
                catch (Exception e)
                {
                    Log.Error($"CloudSaveService: applying the downloaded snapshot failed: {e.Message}");
                }
                finally
                {
                    // The merged state goes up even when nothing was applied: an empty cloud must learn
                    // this device's progress now, not at the next change, or another device starts without it.
                    isDirty = true;
                    remoteMerged = true;
                    if (!completed) onCompleted?.Invoke();
                    completed = true;
                }
                break;
            }

            if (!completed)
            {
                completed = true;
                onCompleted?.Invoke();
            }
            if (result.StatusCode == 401)
            {
                Log.Warning("CloudSaveService: first sync refused, session expired; waiting for the next sign-in.");
                runningSync = null;
                yield break;
            }
            var delay = RetryDelay(failures++);
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "CloudSaveService: first sync failed statusCode={0} error={1}; retrying in {2} s, uploads wait for it.", result.StatusCode, ServerLogSanitizer.OrEmpty(result.ErrorMessage), delay));
            yield return new WaitForRealSeconds(delay);
        }
        runningSync = null;
        if (isDirty) SaveNow(host, null, true);
    }

    private static float RetryDelay(int failures) => RetryDelaysSeconds[Math.Min(failures, RetryDelaysSeconds.Length - 1)];
}
