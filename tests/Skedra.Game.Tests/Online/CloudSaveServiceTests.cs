/*
 * Checks when the cloud save service reads, merges and uploads the player's state, and when it
 * must hold back. The service works against a fake transport with queued answers and a
 * CountingAdapter that numbers each snapshot and records what is applied. Most tests first call
 * SyncWithEmptyCloud, because uploads are held until the cloud's copy has been read and merged.
 * They then mark changes or save, let Seconds pass, and count the requests in transport.Sent.
 */
using Skedra.Game.Online;

namespace Skedra.Game.Tests.Online;

/// <summary>
/// When the cloud save uploads, over a fake transport: the engine's stepped frames are the clock, so
/// "10 seconds" is 600 frames of 1/60 s.
/// </summary>
[Collection(ProcessServices.Name)]
public sealed class CloudSaveServiceTests : IDisposable
{
    /// <summary>
    /// An empty value means that nothing has been stored for this account yet.
    /// </summary>
    private const string Empty = "{\"code\":0,\"data\":{\"value\":\"\",\"updated_at\":\"\"}}";
    private const string Saved = "{\"code\":0,\"data\":null}";
    private const float Frame = 1f / 60f;

    private readonly OnlineFixture fixture = new();
    private readonly FakeNetworkClient transport = new();
    private readonly CountingAdapter adapter = new();
    private readonly CloudSaveService service;

    public CloudSaveServiceTests()
    {
        var config = OnlineFixture.Config();
        service = new CloudSaveService(new GameServerApi(config, transport, new JwtSession()), adapter, config);
    }

    public void Dispose() => fixture.Dispose();

    /// <summary>Builds numbered snapshots and records what is applied; can be told to fail.</summary>
    private sealed class CountingAdapter : ICloudSaveAdapter
    {
        public int Built;
        public readonly List<GameCloudSaveData?> Applied = new();
        public bool ThrowOnApply;

        /// <summary>
        /// The rising SavedAt makes every snapshot different, so two uploads with equal bodies
        /// would show that an old one was sent again.
        /// </summary>
        public GameCloudSaveData BuildSnapshot() => new() { SavedAt = ++Built, CurLevel = 7 };
        /// <summary>
        /// The higher level wins: local 7 with remote 3 gives 7, and with remote 30 gives 30.
        /// Without a remote the local snapshot is returned as it is.
        /// </summary>
        public GameCloudSaveData? Merge(GameCloudSaveData? local, GameCloudSaveData? remote) => remote == null ? local : new() { CurLevel = Math.Max(local?.CurLevel ?? 0, remote.CurLevel) };
        public void ApplySnapshot(GameCloudSaveData? snapshot)
        {
            // The snapshot is recorded before the throw, so a failed attempt to apply is still
            // counted.
            Applied.Add(snapshot);
            if (ThrowOnApply) throw new InvalidOperationException("a record cannot be written");
        }
        public string Serialize(GameCloudSaveData snapshot) => snapshot.ToJson();
        public GameCloudSaveData? Deserialize(string? json) => GameCloudSaveData.Parse(json);
    }

    private string[] Uploads => transport.Sent.Where(r => r.Url.Contains("/gamedata/save", StringComparison.Ordinal)).Select(r => r.Body).ToArray();

    private int Loads => transport.Sent.Count(r => r.Url.Contains("/gamedata/load", StringComparison.Ordinal));

    /// <summary>
    /// Rounding to the nearest frame keeps float error from dropping one: 0.1 s is 6 frames and 5.8
    /// s is 348.
    /// </summary>
    private void Seconds(float seconds) => fixture.Host.Frames((int)Math.Round(seconds / Frame), Frame);

    private void SyncWithEmptyCloud()
    {
        // The first answer serves the load, the second the upload that follows it.
        transport.Answer(200, Empty).Answer(200, Saved);
        var done = false;
        service.TryInitialSync(fixture.TaskHost, () => done = true);
        fixture.StepUntil(() => done);
        Assert.True(service.IsRemoteMerged);
        // An empty cloud gets this device's state at once.
        fixture.StepUntil(() => !service.IsUploading);
        Assert.Single(Uploads);
        Assert.False(service.IsDirty);
        // Clearing the history lets tests count from zero. The service's CompletedUploads is not
        // reset, so later totals include this upload.
        transport.Sent.Clear();
        adapter.Applied.Clear();
    }

    [Fact]
    public void MarksCollapseIntoOneUploadTenSecondsAfterTheFirst()
    {
        SyncWithEmptyCloud();
        transport.Answer(200, Saved);
        service.MarkDirty(fixture.TaskHost, "level", true);
        Seconds(4f);
        service.MarkDirty(fixture.TaskHost, "lives", true);
        // That is 9.8 s after the first mark, and the next step reaches 10.2 s. Had the second
        // mark restarted the wait, the upload would come only at 14 s.
        Seconds(5.8f);
        Assert.Empty(Uploads);
        Seconds(0.4f);
        Assert.Single(Uploads);
        // The quotes are escaped because the snapshot travels as JSON text inside a string of the
        // JSON request.
        Assert.Contains("\\\"cur_level\\\":7", Uploads[0]);
        Seconds(20f);
        Assert.Single(Uploads);
        Assert.False(service.IsDirty);
    }

    [Fact]
    public void SaveNowUploadsAtOnceAndTheDelayedSaveNeverFires()
    {
        SyncWithEmptyCloud();
        transport.Answer(200, Saved);
        service.MarkDirty(fixture.TaskHost, "level", true);
        Seconds(3f);
        service.SaveNow(fixture.TaskHost, "level_completed", true);
        Assert.False(service.HasPendingDelayedSave);
        Seconds(0.1f);
        Assert.Single(Uploads);
        // This runs well past the 10 seconds counted from the mark, when a delayed save left in
        // place would have fired.
        Seconds(15f);
        Assert.Single(Uploads);
    }

    [Fact]
    public void RequestsDuringAnUploadCauseExactlyOneMore()
    {
        SyncWithEmptyCloud();
        // Each answer now takes 30 frames, half a second, which keeps the upload open while the
        // next requests come in.
        transport.Frames = 30;
        // Three answers are queued although two uploads are expected, so a surplus upload would
        // succeed and be counted.
        transport.Answer(200, Saved).Answer(200, Saved).Answer(200, Saved);
        service.SaveNow(fixture.TaskHost, "level_completed", true);
        Seconds(0.1f);
        Assert.True(service.IsUploading);
        service.MarkDirty(fixture.TaskHost, "lives", true);
        service.SaveNow(fixture.TaskHost, "purchase_completed", true);
        service.MarkDirty(fixture.TaskHost, "sound", true);
        fixture.StepUntil(() => !service.IsUploading);
        // Waiting longer than the 10 second delay shows that the marks left no upload of their own
        // behind.
        Seconds(12f);

        Assert.Equal(2, Uploads.Length);
        // The second upload is built afresh, after the requests.
        Assert.NotEqual(Uploads[0], Uploads[1]);
        Assert.Equal(3, service.CompletedUploads); // with the first sync's
    }

    [Fact]
    public void OfflineChangesOnlyMarkDirtyAndGoUpWithTheNextSave()
    {
        SyncWithEmptyCloud();
        service.MarkDirty(fixture.TaskHost, "level", false);
        service.SaveNow(fixture.TaskHost, "level_completed", false);
        // Passing false as the last argument must not even start the delay, so nothing may go up
        // after 12 seconds.
        Seconds(12f);
        Assert.Empty(Uploads);
        Assert.True(service.IsDirty);

        transport.Answer(200, Saved);
        service.SaveNow(fixture.TaskHost, "application_pause", true);
        Seconds(0.1f);
        Assert.Single(Uploads);
    }

    [Fact]
    public void AFailedUploadStaysDirtyAndIsRetriedUntilItLands()
    {
        SyncWithEmptyCloud();
        // A server error and a lost connection are both worth retrying, and the third attempt
        // lands.
        transport.Answer(500, "", "HTTP/1.1 500 Internal Server Error").Answer(0, "", "Connection refused").Answer(200, Saved);
        service.SaveNow(fixture.TaskHost, "level_completed", true);
        Seconds(0.1f);
        Assert.Single(Uploads);
        Assert.True(service.IsDirty);

        Seconds(CloudSaveService.RetryDelaysSeconds[0]);
        Assert.Equal(2, Uploads.Length);
        // Stops one second short of the second delay to show that the retry does not come early;
        // the next 1.2 seconds cross it.
        Seconds(CloudSaveService.RetryDelaysSeconds[1] - 1f);
        Assert.Equal(2, Uploads.Length);
        Seconds(1.2f);
        Assert.Equal(3, Uploads.Length);
        Assert.False(service.IsDirty);
        Assert.False(service.IsUploading);
        Assert.Equal(2, service.CompletedUploads); // with the first sync's
    }

    [Fact]
    public void AnUploadRefusedForAnExpiredSessionIsKeptAndNotRetried()
    {
        SyncWithEmptyCloud();
        transport.Answer(401, "", "HTTP/1.1 401 Unauthorized");
        service.SaveNow(fixture.TaskHost, "level_completed", true);
        // A 401 is not retried however long the wait, but the change stays marked for a later
        // save.
        Seconds(200f);
        Assert.Single(Uploads);
        Assert.True(service.IsDirty);
    }

    /// <summary>
    /// Blank and null values mean nothing was stored, so nothing is applied. Text that cannot be
    /// parsed still leads to an apply, as does a readable snapshot.
    /// </summary>
    public static TheoryData<string, bool> FirstSyncAnswers => new()
    {
        // answer of the load, whether anything is applied
        { Empty, false },
        { "{\"code\":0,\"data\":null}", false },
        { "{\"code\":0,\"data\":{\"value\":\"not json {\"}}", true },
        { "{\"code\":0,\"data\":{\"value\":\"{\\\"cur_level\\\":3}\"}}", true },
    };

    [Theory]
    [MemberData(nameof(FirstSyncAnswers))]
    public void FirstSyncAppliesWhatWasStoredThenUploadsWhatChanged(string answer, bool applies)
    {
        transport.Answer(200, answer).Answer(200, Saved);
        // This mark comes before the first sync, so its upload has to wait for the merge and then
        // share the one that follows.
        service.MarkDirty(fixture.TaskHost, "local_save", true);
        var completed = 0;
        service.TryInitialSync(fixture.TaskHost, () => completed++);
        fixture.StepUntil(() => completed == 1);
        Seconds(1f);

        Assert.Equal(applies ? 1 : 0, adapter.Applied.Count);
        // An unreadable text counts as no remote: the local snapshot itself is applied.
        if (applies) Assert.Equal(7, adapter.Applied[0]!.CurLevel);
        // One upload once the cloud's copy has been merged, carrying the change made before the sync too.
        Assert.Single(Uploads);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void FirstSyncCompletesWhenApplyingFails()
    {
        adapter.ThrowOnApply = true;
        transport.Answer(200, "{\"code\":0,\"data\":{\"value\":\"{\\\"cur_level\\\":3}\"}}");
        var completed = 0;
        service.TryInitialSync(fixture.TaskHost, () => completed++);
        fixture.StepUntil(() => completed == 1);
        Seconds(1f);
        Assert.Equal(1, completed);
        Assert.Single(adapter.Applied);
        // The cloud's copy counts as merged even though applying it threw, and start-up is still
        // told that the sync is complete.
        Assert.True(service.IsRemoteMerged);
    }

    [Fact]
    public void AFailedFirstSyncLetsStartUpGoOnHoldsUploadsAndReadsAgain()
    {
        // Queued in the order they are used: a load that fails, the repeated load with level 30,
        // and the upload.
        transport.Answer(0, "", "Connection refused").Answer(200, "{\"code\":0,\"data\":{\"value\":\"{\\\"cur_level\\\":30}\"}}").Answer(200, Saved);
        var completed = 0;
        service.TryInitialSync(fixture.TaskHost, () => completed++);
        fixture.StepUntil(() => completed == 1);

        // This device could not see the cloud: its changes must not overwrite what another device stored.
        service.SaveNow(fixture.TaskHost, "level_completed", true);
        Seconds(1f);
        Assert.Empty(Uploads);
        Assert.Empty(adapter.Applied);

        // The load is repeated after the first retry delay, and the held save goes up only once
        // that read has been merged.
        Seconds(CloudSaveService.RetryDelaysSeconds[0] + 0.5f);
        Assert.Equal(2, Loads);
        // The adapter merges local 7 with remote 30, so the level applied here is the other
        // device's.
        Assert.Equal(30, Assert.Single(adapter.Applied)!.CurLevel);
        Assert.Single(Uploads);
        // The repeated read succeeds quietly: the caller was already released by the failed one
        // and is not called again.
        Assert.Equal(1, completed);
    }

    [Fact]
    public void AfterSignOutNothingGoesUpUntilTheNextFirstSync()
    {
        SyncWithEmptyCloud();
        // Forgetting the account closes the uploads again, as before any first sync. A save made
        // now only leaves its change marked as dirty.
        service.ForgetAccount(fixture.TaskHost);
        service.SaveNow(fixture.TaskHost, "level_completed", true);
        Seconds(12f);
        Assert.Empty(Uploads);
        Assert.True(service.IsDirty);
    }
}
