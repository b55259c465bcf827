using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Stonewalk.Engine;
using Stonewalk.Game.Content;
using Stonewalk.Game.Persistence;
using Stonewalk.Game.Platform;
using Stonewalk.Game.Startup;
using Stonewalk.Game.UI.Screens;

namespace Stonewalk.Game.Tests.Startup;

/// <summary>
/// The game started through its start-up sequence (headless or behind the loading screen) on the
/// fixture content, with the store stand-in's cloud folder in the data folder, and helpers that put
/// archives there and read them back.
/// </summary>
public abstract class StartupTest : BootTest
{
    protected string CloudDir => Path.Combine(DataDir, "cloud");

    protected CloudSaveManager Cloud => Session.Cloud;

    protected GameStartup Startup => Session.Startup!;

    protected static string UserId(string account) => LocalAccounts.UserIdFor(account);

    /// <summary>Writes settings.json: the fixture defaults with these members replaced.</summary>
    protected void WriteSettings(object overrides)
    {
        JsonNode node = JsonNode.Parse(File.ReadAllText(Path.Combine(FixturesDir, "content", PlatformSettings.DefaultsFileName)))!;
        foreach ((string key, JsonNode? value) in JsonSerializer.SerializeToNode(overrides)!.AsObject())
        {
            node[key] = value?.DeepClone();
        }

        File.WriteAllText(Path.Combine(DataDir, PlatformSettings.FileName), node.ToJsonString());
    }

    protected void WriteSave(SaveData record) => File.WriteAllText(SavePath, SaveCodec.Encode(record));

    /// <summary>The start-up sequence without screens: the account logged in, or a guest.</summary>
    protected GameSession StartHeadless(string? login, Action<World, GameContent>? ui = null)
    {
        Session = GameBoot.Create(World, new GameBootOptions { RootDir = FixturesDir, DataDir = DataDir, Seed = 1, Startup = StartupMode.Headless, Login = login, BuildUi = ui });
        return Session;
    }

    /// <summary>The start-up behind the loading screen.</summary>
    protected GameSession StartWithScreens(HeadlessDevice? device = null, Action<World, GameContent>? ui = null)
    {
        Session = UiBoot.Compose(World, new GameBootOptions { RootDir = FixturesDir, DataDir = DataDir, Seed = 1, Startup = StartupMode.Screens, Device = device, BuildUi = ui });
        return Session;
    }

    /// <summary>Ticks until the home scene is entered and the cloud has nothing left to do.</summary>
    protected void TickUntilSettled(float maxSeconds = 60) => TickUntil(() => Session.IsReady && Session.Cloud.IsIdle, maxSeconds, what: "the end of start-up");

    protected void TickUntilCloudIdle(float maxSeconds = 60) => TickUntil(() => Session.Cloud.IsIdle, maxSeconds, what: "the cloud queue to empty");

    /// <summary>Puts one archive with this content into the account's cloud folder, through the stand-in itself.</summary>
    protected void SeedCloud(string account, byte[] content)
    {
        World seed = GameIdentity.NewWorld(9).MakeCurrent();
        try
        {
            LocalStoreSdk sdk = seed.CreateObject("Seed").AddComponent<LocalStoreSdk>();
            sdk.Configure(new PlatformSettings { storeCallDelay = 0 }, Path.Combine(DataDir, "seed"), CloudDir);
            Assert.True(sdk.Init(new StoreSdkOptions { ClientId = "seed", ClientToken = "seed" }, out _));
            StoreCall<StoreAccount> login = sdk.LoginAs(account);
            Pump(seed, login);
            string file = Path.Combine(DataDir, "seed", "content.tmp");
            File.WriteAllBytes(file, content);
            StoreCall<CloudArchiveInfo> made = sdk.CreateArchive(CloudSaveManager.BuildArchiveMetadata(), file, null);
            Pump(seed, made);
            Assert.True(made.Succeeded, made.Error);
        }
        finally
        {
            seed.DestroyAll();
            World.MakeCurrent();
        }
    }

    protected void SeedCloud(string account, SaveData record) => SeedCloud(account, Encoding.ASCII.GetBytes(SaveCodec.Encode(record)));

    /// <summary>The account's archive contents now, oldest first.</summary>
    protected byte[][] CloudContents(string account)
    {
        string dir = Path.Combine(CloudDir, "users", UserId(account));
        if (!Directory.Exists(dir))
        {
            return Array.Empty<byte[]>();
        }

        return Directory.GetFiles(dir, "*.json")
            .OrderBy(p => JsonDocument.Parse(File.ReadAllText(p)).RootElement.GetProperty("created").GetDateTimeOffset())
            .Select(p => File.ReadAllBytes(Path.ChangeExtension(p, ".dat")))
            .ToArray();
    }

    protected SaveData CloudRecord(string account)
    {
        byte[] content = Assert.Single(CloudContents(account));
        Assert.True(SaveCodec.TryDecode(Encoding.ASCII.GetString(content), out SaveData? record, out string error), error);
        return record!;
    }

    protected string[] TempFiles() =>
        Directory.Exists(Path.Combine(DataDir, "cache")) ? Directory.GetFiles(Path.Combine(DataDir, "cache")) : Array.Empty<string>();

    private static void Pump(World world, IAsyncOperation op)
    {
        for (int i = 0; i < 100 && !op.IsDone; i++)
        {
            world.Tick(1f / 30);
        }

        Assert.True(op.IsDone);
    }
}
