using System.Text;
using System.Text.Json;
using Stonewalk.Engine;
using Stonewalk.Game.Platform;

namespace Stonewalk.Game.Persistence;

// The fetch: the first archive's content, read as a save record the way the local file is. A copy
// that does not read counts as none and is kept aside before an upload replaces it.
public sealed partial class CloudSaveManager
{
    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private IEnumerator<object?> FetchLatest(Job job)
    {
        var result = new FetchResult();
        yield return Fetch(result);
        job.Fetch!.Finish(result.Outcome, result.Record);
    }

    private IEnumerator<object?> Fetch(FetchResult result)
    {
        if (store is null)
        {
            Log.Error("获取云端存档失败: 没有商店服务");
            yield break;
        }

        StoreCall<IReadOnlyList<CloudArchiveInfo>> list = store.ListArchives();
        yield return Wait(list);
        if (!list.Succeeded)
        {
            Log.Error("获取云端存档失败: " + list.Error);
            yield break;
        }

        if (list.Value is not { Count: > 0 } archives)
        {
            // The service answered and has none: whatever id is cached is stale.
            ClearCache();
            result.Outcome = CloudFetchOutcome.None;
            yield break;
        }

        CloudArchiveInfo first = archives[0];
        SaveCachedArchiveIds(first.ArchiveId, first.FileId);
        StoreCall<byte[]> fetch = store.FetchArchive(first.ArchiveId, first.FileId);
        yield return Wait(fetch);
        if (!fetch.Succeeded)
        {
            Log.Error("获取云端存档失败: " + fetch.Error);
            yield break;
        }

        if (Decode(fetch.Value ?? Array.Empty<byte>(), out SaveData? record, out IReadOnlyList<string> repairs, out string problem))
        {
            // What the read dropped or mended is gone from the record the game goes on with: keep the bytes it came from.
            if (repairs.Count > 0)
            {
                Log.Warning("云端存档读取时有修复: " + string.Join("; ", repairs));
                Keep("cloud_save_repaired-", fetch.Value!, "读取时修复过的云端存档");
            }

            result.Outcome = CloudFetchOutcome.Found;
            result.Record = record;
            yield break;
        }

        Log.Error("获取云端存档失败: " + problem);
        Keep("cloud_save_rejected-", fetch.Value ?? Array.Empty<byte>(), "无法读取的云端存档");
        result.Outcome = CloudFetchOutcome.Invalid;
    }

    private static bool Decode(byte[] bytes, out SaveData? record, out IReadOnlyList<string> repairs, out string problem)
    {
        record = null;
        repairs = Array.Empty<string>();
        string text;
        try
        {
            text = s_utf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            problem = "云端存档内容不是 UTF-8 文本";
            return false;
        }

        string? json = SaveCodec.SimpleDecrypt(text.Trim());
        if (json is null)
        {
            problem = "云端存档内容不是 Base64 存档";
            return false;
        }

        try
        {
            using JsonDocument doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("saveTimestamp", out JsonElement ts) || ts.ValueKind != JsonValueKind.Number)
            {
                problem = "云端存档内容不是存档记录";
                return false;
            }
        }
        catch (JsonException e)
        {
            problem = "云端存档内容不是存档记录: " + e.Message;
            return false;
        }

        if (!SaveCodec.TryDecode(text.Trim(), out record, out repairs, out string error))
        {
            problem = "云端存档内容无法读取: " + error;
            return false;
        }

        problem = "";
        return true;
    }

    // A cloud copy that does not read is about to be replaced by an upload, and one read with repairs by
    // the mended record: keep its bytes first.
    private void Keep(string prefix, byte[] bytes, string what)
    {
        if (string.IsNullOrEmpty(rejectedDirectory))
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(rejectedDirectory);
            string path = Path.Combine(rejectedDirectory, prefix + DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".dat");
            AtomicFile.WriteAllBytes(path, bytes);
            Log.Warning(what + "已另存: " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(what + "未能另存: " + e.Message);
        }
    }

    private sealed class FetchResult
    {
        public CloudFetchOutcome Outcome = CloudFetchOutcome.Failed;
        public SaveData? Record;
    }
}
