using Stonewalk.Engine;

namespace Stonewalk.Game.Persistence;

// The start-up's decision, kept across starts: after a start whose fetch failed nothing goes up until
// a later fetch shows the cloud copy is no newer than the one start-up began from. The hold and its
// baseline are kept per user in the key-value store, so an exit does not forget them and the next
// start lets a cloud copy newer than the baseline win.
public sealed partial class CloudSaveManager
{
    // After a failed start-up fetch: the timestamp of the record start-up began from, and the
    // latest record waiting for the check that lets uploads go on.
    private long _heldBaseline;
    private SaveData? _heldRecord;
    private readonly List<CloudUpload> _heldUploads = new();

    /// <summary>Uploads wait for a successful fetch and comparison (a start-up fetch failed, in this run or an earlier one).</summary>
    public bool UploadsHeld { get; private set; }

    /// <summary>While uploads are held: the timestamp of the record the first held start went on with (0 for a new game).</summary>
    public long? HeldBaseline => UploadsHeld ? _heldBaseline : null;

    /// <summary>
    /// A fetch failed at start-up: nothing goes up until a later fetch succeeds and its copy is no newer
    /// than <paramref name="baselineTimestamp"/>, the copy start-up went on with (0 for a new game). A hold
    /// still standing from an earlier start keeps its own baseline when that is older: the local copy has
    /// moved on since, the cloud copy the hold protects has not been seen.
    /// </summary>
    public void HoldUploads(long baselineTimestamp)
    {
        _heldBaseline = UploadsHeld ? Math.Min(_heldBaseline, baselineTimestamp) : baselineTimestamp;
        UploadsHeld = true;
        if (!string.IsNullOrEmpty(currentUserId) && prefs is not null)
        {
            prefs.SetString(HoldKeyPrefix + currentUserId, _heldBaseline.ToString(System.Globalization.CultureInfo.InvariantCulture));
            SavePrefs();
        }

        Log.Warning("云端存档获取失败，在再次获取并比对成功之前不上传");
    }

    /// <summary>
    /// A fetch answered and its copy was compared with the hold's baseline: uploads go on (the latest
    /// held record first) and the mark is cleared for this user.
    /// </summary>
    public void EndHold()
    {
        if (!UploadsHeld)
        {
            return;
        }

        UploadsHeld = false;
        if (!string.IsNullOrEmpty(currentUserId) && prefs is not null)
        {
            prefs.DeleteKey(HoldKeyPrefix + currentUserId);
            SavePrefs();
        }

        Log.Info("云端存档比对完成，恢复上传");
        SaveData? record = _heldRecord;
        _heldRecord = null;
        if (record is not null)
        {
            var upload = new Job(JobKind.Upload) { Record = record };
            upload.Uploads.AddRange(_heldUploads);
            _heldUploads.Clear();
            _jobs.Insert(0, upload);
            if (_flight is null && (_runner is null || _runner.IsDone) && IsActiveAndEnabled)
            {
                _runner = StartCoroutine(RunQueue());
            }
        }
    }

    // A hold left by an earlier start: uploads stay held until a fetch and comparison succeed. A mark
    // whose baseline does not read holds from 0, so any cloud copy counts as newer.
    private void LoadHold(string userId)
    {
        UploadsHeld = false;
        _heldBaseline = 0;
        if (prefs is null || !prefs.HasKey(HoldKeyPrefix + userId))
        {
            return;
        }

        UploadsHeld = true;
        string text = prefs.GetString(HoldKeyPrefix + userId);
        if (!long.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out _heldBaseline) || _heldBaseline < 0)
        {
            Log.Warning("云存档上传保留标记无法读取，按最早的存档时间处理: " + text);
            _heldBaseline = 0;
        }

        Log.Warning("上次启动时云端存档获取失败，在获取并比对成功之前不上传");
    }

    // A later fetch after a failed one: uploads go on when the cloud copy is no newer than the start.
    private IEnumerator<object?> Check(Job job)
    {
        var result = new FetchResult();
        yield return Fetch(result);
        if (result.Outcome == CloudFetchOutcome.Failed)
        {
            Log.Warning("云端存档仍无法获取，暂不上传");
            yield break;
        }

        if (result.Outcome == CloudFetchOutcome.Found && result.Record!.saveTimestamp > _heldBaseline)
        {
            Log.Warning("云端存档比本次启动时的存档新，本次运行不上传，以免覆盖云端进度");
            yield break;
        }

        EndHold();
    }
}
