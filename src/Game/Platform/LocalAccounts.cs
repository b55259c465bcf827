using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Stonewalk.Engine;

namespace Stonewalk.Game.Platform;

/// <summary>
/// The local accounts of the store stand-in, kept in accounts.json of its cloud folder. A name is
/// what the player typed, checked and normalised; the user id is derived from the name (so the same
/// name is the same account wherever the folder is) and is all a path is ever made of: hex digits
/// behind a fixed prefix, so no name can reach outside the folder.
/// </summary>
public sealed class LocalAccounts
{
    public const string FileName = "accounts.json";
    public const int MaxNameLength = 16;

    private static readonly System.Buffers.SearchValues<char> s_hex = System.Buffers.SearchValues.Create("0123456789abcdef");
    private static readonly JsonSerializerOptions s_write = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly DurableFile _file;
    private readonly List<StoreAccount> _accounts = new();

    public LocalAccounts(string cloudRoot)
    {
        Root = Path.GetFullPath(cloudRoot);
        _file = new DurableFile(Path.Combine(Root, FileName), bytes => Parse(bytes) is not null);
        Reload();
    }

    public string Root { get; }

    public IReadOnlyList<StoreAccount> All => _accounts;

    /// <summary>The user id of a (checked) name: "pyx" and 24 hex digits of its SHA-256.</summary>
    public static string UserIdFor(string name)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes("stonewalk-local-account:" + name));
        return "pyx" + Convert.ToHexStringLower(hash.AsSpan(0, 12));
    }

    /// <summary>True when the id is one this stand-in makes (and so a safe folder name).</summary>
    public static bool IsUserId(string? id) =>
        id is { Length: 27 } && id.StartsWith("pyx", StringComparison.Ordinal) && id.AsSpan(3).IndexOfAnyExcept(s_hex) < 0;

    /// <summary>The trimmed, normalised name, or null with what is wrong with it (in the player's words).</summary>
    public static string? CheckName(string? typed, out string problem)
    {
        problem = "";
        string name = (typed ?? "").Normalize(NormalizationForm.FormC).Trim();
        if (name.Length == 0)
        {
            problem = "账号名不能为空";
            return null;
        }

        if (new StringInfo(name).LengthInTextElements > MaxNameLength)
        {
            problem = $"账号名最多 {MaxNameLength} 个字";
            return null;
        }

        foreach (Rune r in name.EnumerateRunes())
        {
            bool ok = Rune.IsLetterOrDigit(r) || r.Value is ' ' or '_' or '-' or '·';
            if (!ok)
            {
                problem = "账号名只能包含文字、数字、空格、下划线和短横线";
                return null;
            }
        }

        return name;
    }

    public StoreAccount? FindByName(string name) => _accounts.FirstOrDefault(a => string.Equals(a.Name, name, StringComparison.Ordinal));

    public StoreAccount? FindById(string? userId) => _accounts.FirstOrDefault(a => string.Equals(a.UserId, userId, StringComparison.Ordinal));

    /// <summary>The account of a checked name, made and stored when new.</summary>
    public StoreAccount GetOrCreate(string name)
    {
        if (FindByName(name) is { } known)
        {
            return known;
        }

        var account = new StoreAccount(name, UserIdFor(name));
        _accounts.Add(account);
        Directory.CreateDirectory(Root);
        var list = _accounts.Select(a => new Dictionary<string, string> { ["name"] = a.Name, ["userId"] = a.UserId }).ToList();
        _file.Write(JsonSerializer.SerializeToUtf8Bytes(list, s_write));
        return account;
    }

    /// <summary>Reads the registry again (another process may have added an account).</summary>
    public void Reload()
    {
        _accounts.Clear();
        if (!_file.TryRead(out byte[] data) || Parse(data) is not { } read)
        {
            return;
        }

        foreach (StoreAccount a in read)
        {
            // An entry is trusted only as far as its name checks out; the id is always derived again.
            if (CheckName(a.Name, out _) is { } name && FindByName(name) is null)
            {
                _accounts.Add(new StoreAccount(name, UserIdFor(name)));
            }
        }
    }

    private static List<StoreAccount>? Parse(byte[] bytes)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                return null;
            }

            var list = new List<StoreAccount>();
            foreach (JsonElement el in doc.RootElement.EnumerateArray())
            {
                if (el.ValueKind == JsonValueKind.Object && el.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String)
                {
                    list.Add(new StoreAccount(n.GetString()!, ""));
                }
            }

            return list;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
