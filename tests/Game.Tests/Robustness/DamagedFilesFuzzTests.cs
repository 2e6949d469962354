/*
 * Generates cases with FsCheck, each one target file with one to three damages, and starts the
 * game on a private copy of its files. StartUp creates a World, writes the damaged file and the
 * store into it, loads the tables, composes the game and runs some frames. After tearing the scene
 * down it reopens the store from disk and compares it with the entries of Baseline. Baseline is
 * built once and shared by the cases, so they must only read it. The files have to be in place
 * before anything loads them.
 */
using System.Globalization;
using FsCheck;
using FsCheck.Fluent;
using Microsoft.FSharp.Core;
using OreExpress.Composition;
using OreExpress.Engine.Content;
using OreExpress.Engine.Diagnostics;
using OreExpress.Engine.Hosting;
using OreExpress.Engine.Resources;
using OreExpress.Engine.Storage;
using OreExpress.MasterData;
using Tavrio.HyperCasual;

namespace OreExpress.Game.Tests.Robustness;

/// <summary>
/// Start-up on the headless host over damaged copies of the files a player or a modder can break: the store
/// file, the save record inside it, the services file, the level file and the master-data tables. Whatever the
/// damage, start-up never throws and never hangs, refuses a broken table or level with one clear message, and
/// keeps every store entry the damage did not reach. The seed and the number of cases come from
/// ORE_EXPRESS_FUZZ_SEED and ORE_EXPRESS_FUZZ_CASES (a few hundred by default).
/// </summary>
public sealed class DamagedFilesFuzzTests
{
    /// <summary>
    /// Store and Record both end up in the store file: the first damages the file's own JSON, the
    /// second the JSON text held in one of its strings. A table target also needs an entry in
    /// TableFiles, where StartUp looks up its file name.
    /// </summary>
    public enum Target
    {
        Store,
        Record,
        Services,
        Level,
        Ore,
        Upgrades,
        MaxSpeedTable,
        AccelerationTable,
        CapacityTable,
    }

    /// <summary>
    /// The printed form lists the damages one by one, as a plain record would show only the array's
    /// type; it is what a failure message offers for repeating the case.
    /// </summary>
    public sealed record Case(Target Target, Damage[] Damages)
    {
        public override string ToString() => $"{Target}: {string.Join(", ", Damages)}";
    }

    /// <summary>
    /// Being a key here also marks a target as one whose damage may make the master data refuse to
    /// load.
    /// </summary>
    private static readonly Dictionary<Target, string> TableFiles = new()
    {
        [Target.Ore] = "ore.csv",
        [Target.Upgrades] = "upgrades.csv",
        [Target.MaxSpeedTable] = "upgrade_maxspeed.csv",
        [Target.AccelerationTable] = "upgrade_acceleration.csv",
        [Target.CapacityTable] = "upgrade_capacity.csv",
    };

    /// <summary>
    /// Cases run on pool threads; Lazy makes the baseline on first use and hands the same one to
    /// the rest.
    /// </summary>
    private static readonly Lazy<Baseline> Shipped = new(Baseline.Make);

    /// <summary>
    /// The place runs from 0 to 0.99999 and never reaches 1, so multiplying it by a count gives an
    /// index inside the range; 50,000 becomes 0.5.
    /// </summary>
    private static Gen<Damage> Damages =>
        from kind in Gen.Elements(Enum.GetValues<DamageKind>())
        from at in Gen.Choose(0, 99_999)
        from variant in Gen.Choose(0, 9_999)
        select new Damage(kind, at / 100_000.0, variant);

    /// <summary>
    /// The weights add up to 13, so the services file gets about one case in 13, while the five
    /// tables share 3 in 13 between them.
    /// </summary>
    private static Arbitrary<Case> Cases => Arb.From(
        from target in Gen.Frequency(
            (3, Gen.Constant(Target.Store)),
            (3, Gen.Constant(Target.Record)),
            (1, Gen.Constant(Target.Services)),
            (3, Gen.Constant(Target.Level)),
            (3, Gen.Elements(Target.Ore, Target.Upgrades, Target.MaxSpeedTable, Target.AccelerationTable, Target.CapacityTable)))
        from count in Gen.Choose(1, 3)
        from damages in Gen.ArrayOf(Damages, count)
        select new Case(target, damages));

    [Fact]
    public void Start_up_survives_damaged_files_keeps_every_good_entry_and_names_what_it_refuses()
    {
        var cases = Setting("ORE_EXPRESS_FUZZ_CASES", 300);
        // The cast cannot wrap, because Setting returns a positive number.
        var seed = (ulong)Setting("ORE_EXPRESS_FUZZ_SEED", 20261224);
        // Throwing on failure is what lets the test runner see a broken property, and the replay
        // seed makes a run draw the same cases again.
        var config = Config.QuickThrowOnFailure
            .WithMaxTest(cases)
            .WithQuietOnSuccess(true)
            .WithReplay(FSharpOption<Replay>.Some(new Replay(new Rnd(seed), FSharpOption<int>.None)));
        Check.One(config, Prop.ForAll(Cases, c =>
        {
            // Run on another thread so that a hang can be reported as a failure; the waiting
            // thread could not get out of it otherwise.
            var run = Task.Run(() => StartUp(c));
            // False means that the minute ran out. A start-up that threw makes Wait itself throw,
            // with the failure inside an AggregateException.
            if (!run.Wait(TimeSpan.FromSeconds(60)))
                Assert.Fail($"start-up did not finish: {c}");
            run.GetAwaiter().GetResult();
        }));
    }

    private static void StartUp(Case c)
    {
        var shipped = Shipped.Value;
        using var world = new World();
        // Set for the Store and Record targets only; the checks at the end test the target before
        // they use it.
        JsonDamage? damage = null;
        var store = shipped.Store;
        switch (c.Target)
        {
            case Target.Store:
                damage = JsonDamage.Apply(shipped.Store, c.Damages, indented: true);
                store = damage.Text;
                break;
            case Target.Record:
                damage = JsonDamage.Apply(shipped.Record, c.Damages, indented: false);
                // The damaged record goes in through the store's own API, which keeps the
                // surrounding file well formed. The result is read back, so that the write after
                // the switch puts the same text on disk.
                File.WriteAllText(world.StorePath, shipped.Store);
                var s = KeyValueStore.Open(world.StorePath);
                s.SetString(SystemService.SaveKey, damage.Text);
                s.Save();
                store = File.ReadAllText(world.StorePath);
                break;
            // World brings no services file, so the other targets start without one.
            case Target.Services:
                File.WriteAllText(Path.Combine(world.Data, ServiceSettings.FileName), JsonDamage.Apply(shipped.Services, c.Damages, indented: true).Text);
                break;
            case Target.Level:
                File.WriteAllText(Path.Combine(world.Assets, "levels", "level01.json"), JsonDamage.Apply(shipped.Level, c.Damages, indented: true).Text);
                break;
            default:
                var file = Path.Combine(world.Assets, "masterdata", TableFiles[c.Target]);
                File.WriteAllText(file, CsvDamage.Apply(File.ReadAllText(file), c.Damages));
                break;
        }
        // The data folder starts empty, so targets other than the store need the healthy store
        // written here too.
        File.WriteAllText(world.StorePath, store);

        using var log = Log.Capture();
        var master = GameMasterData.TryLoad(new ResourceStore(world.Assets));
        // A refusal is accepted only for a table target, with exactly one entry at warning level
        // or above. A damaged table that still loads goes on to the full start-up below.
        if (master == null)
        {
            Assert.True(TableFiles.ContainsKey(c.Target), $"the shipped tables were refused: {c}");
            var error = Assert.Single(log.AtLeast(LogLevel.Warning));
            Assert.StartsWith("Master data could not be loaded: masterdata/", error.Message);
            return;
        }
        var settings = ServiceSettings.Load(world.Data);
        var host = new HeadlessHost(store: KeyValueStore.Open(world.StorePath), assetsRoot: world.Assets);
        GameSetup? setup = null;
        try
        {
            setup = GameSetup.Compose(host.Scene, master, settings, new GameOptions());
            // Composing alone could pass with bad values in place; a few frames let the components
            // run on them.
            host.RunFrames(20);
        }
        catch (LevelFileException e)
        {
            // Refusing the level is the one failure let through, and only when the level was
            // damaged. Other exceptions pass the finally block and fail the case.
            Assert.True(c.Target == Target.Level, $"the shipped level was refused ({e.Message}): {c}");
            Assert.StartsWith("Level file levels/level01.json: ", e.Message);
        }
        finally
        {
            TearDown(host);
        }

        // Every entry the damage did not reach is in the store on disk, with its value.
        var kept = KeyValueStore.Open(world.StorePath);
        foreach (var (key, kind, value) in shipped.Entries)
        {
            // The save record is left out here; when it was the target, its fields are checked on
            // their own below.
            if (key == SystemService.SaveKey || (c.Target == Target.Store && !damage!.Intact(key)))
                continue;
            // The fallbacks are values no entry holds, and NaN does not even equal itself, so a
            // missing entry cannot pass as a match.
            Assert.True(kind switch
            {
                'i' => kept.TryGetInt(key, out var i) && i == (int)value,
                'f' => kept.GetFloat(key, float.NaN) == (float)value,
                _ => kept.GetString(key, "\0") == (string)value,
            }, $"the entry \"{key}\" was lost: {c}");
        }
        if (c.Target == Target.Record && setup != null)
        {
            var record = setup.Services.saveData;
            // Here the names are members of the record's own JSON, not keys of the store.
            if (damage!.Intact("firstOpenTime"))
                Assert.Equal(shipped.FirstOpenTime, record.firstOpenTime);
            if (damage.Intact("testGroupValues"))
                Assert.Equal(shipped.Groups, record.testGroupValues);
        }
    }

    // The services hook the process-wide log: each start is torn down, or their hooks would pile up.
    private static void TearDown(HeadlessHost host)
    {
        foreach (var root in host.Scene.Roots.ToList())
            host.Scene.DestroyNow(root);
    }

    /// <summary>
    /// An unset, unreadable, zero or negative variable gives the fallback, so a count of "0" still
    /// runs 300 cases.
    /// </summary>
    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;

    /// <summary>The files as shipped, and a store as the game leaves it after a player has earned and bought.</summary>
    private sealed record Baseline(string Store, string Record, string Services, string Level, List<(string Key, char Kind, object Value)> Entries, string FirstOpenTime, List<string> Groups)
    {
        public static Baseline Make()
        {
            using var world = new World();
            var store = KeyValueStore.Open(world.StorePath);
            var rig = new OreExpress.Game.Tests.Game.GameRig(store);
            rig.Host.RunFrames(5);
            // This amount and the values set below are repeated in the entries list; change them
            // together, or undamaged entries will look lost.
            rig.Level.DebugAddCoin(2500);
            store.SetInt("PlayerUpgrade_0", 3);
            store.SetInt("PlayerUpgrade_1", 2);
            store.SetInt("PlayerUpgrade_2", 4);
            store.SetFloat("volume", 0.8f);
            var service = rig.Setup.Services;
            service.saveData.reviewRequested = true;
            // Saved before the record is read, so the text includes the changed flag.
            service.Save();
            var record = store.GetString(SystemService.SaveKey);
            TearDown(rig.Host);
            List<(string, char, object)> entries =
            [
                ("CoinCount", 'i', 2500), ("PlayerUpgrade_0", 'i', 3), ("PlayerUpgrade_1", 'i', 2), ("PlayerUpgrade_2", 'i', 4),
                ("volume", 'f', 0.8f), (SystemService.SaveKey, 's', record),
            ];
            // The four members and the root make five places for structural damage: a place of 0.5
            // picks index 2, the analyticsDummy member.
            const string services = "{\"hiddenCommandPassword\": \"7319\", \"analyticsDummy\": \"1\", \"adCountryCode\": \"JP\", \"fbAppId\": \"\"}";
            var level = File.ReadAllText(Path.Combine(ResourceStore.Default.Root, "levels", "level01.json"));
            // The group list is copied, so later changes to the service's data cannot alter the
            // baseline.
            return new Baseline(File.ReadAllText(world.StorePath), record, services, level, entries, service.saveData.firstOpenTime!, [.. service.saveData.testGroupValues]);
        }
    }

    /// <summary>A data folder and an assets folder of one start: the tables and the level copied, the rest linked.</summary>
    private sealed class World : IDisposable
    {
        private readonly string root = Directory.CreateTempSubdirectory("ore-fuzz-").FullName;

        /// <summary>
        /// Only the levels and tables are damaged, so only they need copies. The copying loop also
        /// creates the assets folder, which must exist before links are placed in it.
        /// </summary>
        public World()
        {
            Directory.CreateDirectory(Data);
            var shipped = ResourceStore.Default.Root;
            foreach (var folder in new[] { "levels", "masterdata" })
            {
                Directory.CreateDirectory(Path.Combine(Assets, folder));
                foreach (var f in Directory.GetFiles(Path.Combine(shipped, folder)))
                    File.Copy(f, Path.Combine(Assets, folder, Path.GetFileName(f)));
            }
            foreach (var folder in new[] { "sounds", "fonts", "Tavrio" })
                Directory.CreateSymbolicLink(Path.Combine(Assets, folder), Path.Combine(shipped, folder));
        }

        public string Assets => Path.Combine(root, "assets");

        public string Data => Path.Combine(root, "data");

        public string StorePath => Path.Combine(Data, "prefs.json");

        /// <summary>
        /// Directory.Delete without its recursive flag removes a link and leaves the linked
        /// folder's contents in place.
        /// </summary>
        public void Dispose()
        {
            // The links go first, so that deleting the folder can never reach the shipped assets.
            foreach (var folder in new[] { "sounds", "fonts", "Tavrio" })
                Directory.Delete(Path.Combine(Assets, folder));
            Services.ServicesRig.DeleteDir(root);
        }
    }
}
