/*
 * Runs cloud jobs one after another: callers append a Job, a single coroutine takes the head of
 * the list, runs the chain for its kind and then ends it. A chain reports by writing on its Job or
 * result object, and the common end reads what was left there to tell the callers. Fields that
 * nobody set therefore mean failure. Uploads write the record to a temporary file, create or
 * update the archive, and recover once through a fresh listing. The job list, the job in flight
 * and the runner are shared with the hold logic, which can put an upload at the front.
 */
using System.Text;
using Stonewalk.Engine;
using Stonewalk.Game.Platform;

namespace Stonewalk.Game.Persistence;

// The upload queue: everything the service is asked goes through it, one call chain at a time. A
// save made while an upload is in flight becomes the pending upload (the latest record wins) and goes
// up when the flight ends, which it always does: a timeout ends every wait as a failure, and the end
// deletes the temporary file, clears isCloudOperating and tells the callers.
public sealed partial class CloudSaveManager
{
    /// <summary>
    /// Waiting jobs only: RunQueue removes a job before running it, so the record of an upload in
    /// flight is never swapped by a newer save.
    /// </summary>
    private readonly List<Job> _jobs = new();
    private Job? _flight;
    private Routine? _runner;

    /// <summary>Nothing queued and nothing in flight.</summary>
    public bool IsIdle => _flight is null && _jobs.Count == 0;

    /// <summary>
    /// The dead flight is ended first because that clears _flight, which lets the second test start
    /// a new runner in the same call. That second test also picks up jobs that Enqueue left waiting
    /// while the component was not active and enabled.
    /// </summary>
    protected override void Update()
    {
        // A chain that died (an exception) or was stopped still reaches its end.
        if (_flight is not null && (_runner is null || _runner.IsDone))
        {
            EndFlight("云存档操作异常结束");
        }

        if (_flight is null && _jobs.Count > 0 && (_runner is null || _runner.IsDone))
        {
            _runner = StartCoroutine(RunQueue());
        }
    }

    /// <summary>
    /// Returns a handle that finishes with whichever upload finally carries the record: a held one,
    /// one already waiting, or a new job.
    /// </summary>
    private CloudUpload EnqueueUpload(SaveData record, bool startup)
    {
        var upload = new CloudUpload();
        if (UploadsHeld)
        {
            _heldRecord = record;
            // One check is enough however many saves arrive. If it leaves the hold standing, the
            // next save finds no check queued or in flight and asks for another.
            if (!_jobs.Any(j => j.Kind == JobKind.Check) && _flight?.Kind != JobKind.Check)
            {
                Enqueue(new Job(JobKind.Check));
            }

            // It goes up (or not) with the record that is latest when the check lets uploads go on.
            _heldUploads.Add(upload);
            return upload;
        }

        // A save made while another upload waits replaces that one's record: one pending record, the latest.
        Job? waiting = _jobs.LastOrDefault(j => j.Kind == JobKind.Upload);
        // Only an upload at the very end of the list may take the newer record, so requests keep
        // their order. With upload A and then a delete waiting, a save B is appended after the
        // delete instead of being merged into A.
        if (waiting is not null && ReferenceEquals(waiting, _jobs[^1]))
        {
            waiting.Record = record;
            waiting.Startup = startup;
            // Callers whose record was replaced stay in the list and receive the same result as
            // the latest one.
            waiting.Uploads.Add(upload);
            return upload;
        }

        var job = new Job(JobKind.Upload) { Record = record, Startup = startup };
        job.Uploads.Add(upload);
        Enqueue(job);
        return upload;
    }

    private void Enqueue(Job job)
    {
        _jobs.Add(job);
        // While a callback runs inside EndFlight, _flight is already null but the runner is not
        // done. A job added then starts no second runner, because the loop in RunQueue sees it on
        // its next test.
        if (_flight is null && (_runner is null || _runner.IsDone) && IsActiveAndEnabled)
        {
            _runner = StartCoroutine(RunQueue());
        }
    }

    private IEnumerator<object?> RunQueue()
    {
        while (_jobs.Count > 0)
        {
            Job job = _jobs[0];
            _jobs.RemoveAt(0);
            // Set before the chain starts, so that if the chain dies, Update or a disable can
            // still find the job and finish it.
            _flight = job;
            yield return job.Kind switch
            {
                JobKind.Fetch => FetchLatest(job),
                JobKind.Check => Check(job),
                JobKind.Upload => Upload(job),
                _ => Delete(job),
            };
            EndFlight(null);
        }
    }

    // The end of whatever is in flight: its temporary file goes, the flag drops, its callers hear.
    private void EndFlight(string? interrupted)
    {
        Job? job = _flight;
        if (job is null)
        {
            return;
        }

        // Cleared before any caller is told, so a second call, such as OnDestroy after OnDisable,
        // returns early and nothing is counted or reported twice.
        _flight = null;
        if (interrupted is not null)
        {
            Log.Error(interrupted);
        }

        if (job.TempPath is not null)
        {
            try
            {
                if (File.Exists(job.TempPath))
                {
                    File.Delete(job.TempPath);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("云存档临时文件无法删除: " + e.Message);
            }
        }

        switch (job.Kind)
        {
            case JobKind.Upload:
                isCloudOperating = false;
                // An interruption overrides an outcome the chain had already set.
                bool ok = interrupted is null && job.Outcome;
                if (ok)
                {
                    UploadsSucceeded++;
                }
                else
                {
                    UploadsFailed++;
                }

                if (!job.Startup)
                {
                    if (ok)
                    {
                        Log.Info("自动上传云端成功");
                    }
                    else
                    {
                        Log.Warning("自动上传云端失败");
                    }
                }

                foreach (CloudUpload u in job.Uploads)
                {
                    u.Finish(ok);
                }

                break;
            case JobKind.Fetch:
                // Has no effect when FetchLatest already delivered a result, since Finish accepts
                // only the first call. It matters for a fetch cut short.
                job.Fetch?.Finish(CloudFetchOutcome.Failed, null);
                break;
            case JobKind.Delete:
                // Covers a delete that ended without reporting, such as one with no store. The
                // flag is set before the callback runs, so the callback cannot be invoked a second
                // time.
                if (!job.Reported)
                {
                    job.Reported = true;
                    job.OnDeleted?.Invoke(false);
                }

                break;
        }
    }

    private IEnumerator<object?> Upload(Job job)
    {
        isCloudOperating = true;
        string temp = Path.Combine(tempDirectory, job.Startup ? StartupTempFile : AutoTempFile);
        // Recorded before the write, so EndFlight also removes a file that was only partly
        // written.
        job.TempPath = temp;
        string failure = job.Startup ? "上传云端失败: " : "创建云存档失败: ";
        try
        {
            Directory.CreateDirectory(tempDirectory);
            File.WriteAllText(temp, SaveCodec.Encode(job.Record!), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error((job.Startup ? "上传云端失败: " : "创建云存档失败: ") + e.Message);
            yield break;
        }

        if (store is null)
        {
            Log.Error((job.Startup ? "上传云端失败: " : "创建云存档失败: ") + "没有商店服务");
            yield break;
        }

        CloudArchiveMetadata meta = BuildArchiveMetadata();
        // An update needs just the archive id, and a start-up upload settles for that. A later
        // upload also wants the file id: with the first cached and the second null, start-up
        // updates while an automatic upload creates.
        bool known = job.Startup ? cachedArchiveUuid is not null : cachedArchiveUuid is not null && cachedArchiveFileId is not null;
        if (!known)
        {
            StoreCall<CloudArchiveInfo> create = store.CreateArchive(meta, temp, null);
            yield return Wait(create);
            // A create must return the archive, as its ids have to be cached. An update below may
            // succeed without a value, and then the cached ids stay as they are.
            if (create.Succeeded && create.Value is { } made)
            {
                SaveCachedArchiveIds(made.ArchiveId, made.FileId);
                Log.Info("云存档创建成功");
                job.Outcome = true;
            }
            else
            {
                Log.Error(failure + create.Error);
            }

            yield break;
        }

        StoreCall<CloudArchiveInfo> update = store.UpdateArchive(cachedArchiveUuid!, meta, temp, null);
        yield return Wait(update);
        if (update.Succeeded)
        {
            if (update.Value is { } info)
            {
                SaveCachedArchiveIds(info.ArchiveId, info.FileId);
            }

            Log.Info(job.Startup ? "云存档更新成功" : "云存档更新成功~");
            job.Outcome = true;
            yield break;
        }

        Log.Error((job.Startup ? failure : "更新云存档失败: ") + update.Error);
        var recovered = new RecoverResult();
        // The temporary file is still on disk for this second attempt, because it is deleted only
        // when the flight ends.
        yield return TryRecoverAndUpdate(temp, recovered);
        job.Outcome = recovered.Ok;
    }

    /// <summary>
    /// The recovery of an update the service refused (a cached id it no longer knows): list again; an
    /// empty list clears the cache and creates the archive anew; otherwise update the first one.
    /// </summary>
    private IEnumerator<object?> TryRecoverAndUpdate(string tempFile, RecoverResult result)
    {
        // Declared outside the try because C# forbids yield return inside a try that has a catch.
        // An exception from the call ends the recovery with Ok still false, and Upload goes on to
        // record the failure.
        StoreCall<IReadOnlyList<CloudArchiveInfo>> list;
        try
        {
            list = store!.ListArchives();
        }
        catch (Exception e)
        {
            Log.Error("恢复更新异常: " + e.Message);
            yield break;
        }

        yield return Wait(list);
        if (!list.Succeeded)
        {
            Log.Error("恢复更新失败: " + list.Error);
            yield break;
        }

        CloudArchiveMetadata meta = BuildArchiveMetadata();
        if (list.Value is not { Count: > 0 } archives)
        {
            // Cleared before the create, so if that fails the next upload starts with a create and
            // not with the stale id.
            ClearCache();
            StoreCall<CloudArchiveInfo> create = store.CreateArchive(meta, tempFile, null);
            yield return Wait(create);
            if (create.Succeeded && create.Value is { } made)
            {
                SaveCachedArchiveIds(made.ArchiveId, made.FileId);
                Log.Info("云存档创建成功");
                result.Ok = true;
            }
            else
            {
                Log.Error("恢复更新失败: " + create.Error);
            }

            yield break;
        }

        CloudArchiveInfo first = archives[0];
        // Cached before the update is tried, so even if it fails the next upload aims at an
        // archive the listing really showed.
        SaveCachedArchiveIds(first.ArchiveId, first.FileId);
        StoreCall<CloudArchiveInfo> update = store.UpdateArchive(first.ArchiveId, meta, tempFile, null);
        yield return Wait(update);
        if (update.Succeeded)
        {
            if (update.Value is { } info)
            {
                SaveCachedArchiveIds(info.ArchiveId, info.FileId);
            }

            Log.Info("云存档更新成功~");
            result.Ok = true;
        }
        else
        {
            Log.Error("恢复更新失败: " + update.Error);
        }
    }

    private IEnumerator<object?> Delete(Job job)
    {
        void Report(bool ok)
        {
            if (!job.Reported)
            {
                job.Reported = true;
                job.OnDeleted?.Invoke(ok);
            }
        }

        if (store is null)
        {
            Log.Error("删除云存档失败: 没有商店服务");
            yield break;
        }

        string? id = cachedArchiveUuid;
        if (id is null)
        {
            Log.Warning("本地无云存档ID缓存，尝试从云端查询后删除");
            StoreCall<IReadOnlyList<CloudArchiveInfo>> list = store.ListArchives();
            yield return Wait(list);
            if (!list.Succeeded)
            {
                // Not knowing is not "nothing there": the player hears that it did not work.
                Log.Error("删除云存档失败: " + list.Error);
                Report(false);
                yield break;
            }

            if (list.Value is not { Count: > 0 } archives)
            {
                Log.Info("未找到云端存档，删除操作无需执行");
                // An empty listing counts as success, since the state the player asked for already
                // holds.
                Report(true);
                yield break;
            }

            id = archives[0].ArchiveId;
        }

        StoreCall<bool> delete = store.DeleteArchive(id);
        yield return Wait(delete);
        if (!delete.Succeeded)
        {
            Log.Error("删除云存档失败: " + delete.Error);
            Report(false);
            yield break;
        }

        // Only a confirmed delete forgets the ids; after a failure they remain for another try.
        // Clearing comes before the report so that the callback already sees the cache empty.
        ClearCache();
        Log.Info("云存档已成功删除");
        Report(true);
    }

    /// <summary>
    /// Each call gets its own deadline, so a chain can last longer than one timeout: an update that
    /// times out at 20 seconds followed by a listing that does the same takes about 40. Completion
    /// is tested before the deadline, so an answer seen on the last frame still counts.
    /// </summary>
    private IEnumerator<object?> Wait<T>(StoreCall<T> call)
    {
        double deadline = Time.UnscaledTimePrecise + CallTimeoutSeconds;
        while (!call.IsDone)
        {
            if (Time.UnscaledTimePrecise >= deadline)
            {
                call.Abandon($"云服务 {call.Operation} 超时");
                yield break;
            }

            yield return null;
        }
    }

    private enum JobKind
    {
        Fetch,
        Check,
        Upload,
        Delete,
    }

    /// <summary>
    /// Carries one request and its results from the caller through the chain to EndFlight. Which
    /// fields are filled depends on Kind: Record and Uploads for an upload, Fetch for a fetch,
    /// OnDeleted for a delete.
    /// </summary>
    private sealed class Job(JobKind kind)
    {
        public JobKind Kind { get; } = kind;
        public SaveData? Record;
        public bool Startup;
        public bool Outcome;
        public bool Reported;
        public string? TempPath;
        public CloudFetch? Fetch;
        public Action<bool>? OnDeleted;
        public readonly List<CloudUpload> Uploads = new();
    }

    /// <summary>
    /// An iterator cannot have out parameters, so the recovery hands its result back through this
    /// object.
    /// </summary>
    private sealed class RecoverResult
    {
        public bool Ok;
    }
}
