/*
 * Checks the save format and what loading does with files that do not fit it. Tests write a file,
 * through Save or as raw bytes, then load it with a new manager, so nothing but the file carries
 * over. Three rules run through them: a failed load leaves the record unchanged, bytes the next
 * save would not reproduce are kept under another name, and a refused save leaves the file alone.
 * The fixed clock of TestWorld makes the names of kept files predictable.
 */
using Zagmotor.Content;
using Zagmotor.Core;
using Zagmotor.Persistence;
using Zagmotor.Shop;

namespace Zagmotor.Tests.Persistence;

public sealed class PersistenceManagerTests : IDisposable
{
    private readonly TestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Called anew for each load or save in most tests, as if the game had been restarted in
    /// between.
    /// </summary>
    private PersistenceManager NewManager()
    {
        var pm = new PersistenceManager(_world.Services);
        pm.SetFileName("save.dat");
        return pm;
    }

    /// <summary>
    /// Spaces in the text only group the bytes for the reader and are taken out first.
    /// </summary>
    private static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    /// <summary>A record with a flag per vehicle, or as many as asked.</summary>
    private static GameData Sample(int? flags = null) => new()
    {
        version = 1,
        totalScore = 0x01020304,
        highScore = -2,
        selectedVehicleId = ItemId.Taxi,
        coins = 300,
        repairKits = 7,
        vehiclesPurchaseData = Enumerable.Range(0, flags ?? Catalogue.VehicleCount).Select(i => i % 3 == 0).ToArray(),
        gamePlayCount = 42,
    };

    [Fact]
    public void Writes_the_version1_layout_byte_for_byte()
    {
        var record = Sample(flags: 4);
        Assert.True(NewManager().Save(record));

        // Integers are stored with the low byte first: 0x01020304 becomes 04030201, and 300, which
        // is 0x12C, becomes 2C010000. The flag count 4 stands before its flags, one byte each, set
        // where i % 3 is 0: 01 00 00 01. The play count 42 and the eight date bytes follow.
        Assert.Equal(Hex(
            "01000000 04030201 FEFFFFFF 0F000000 2C010000 07000000 04000000" +
            "01000001" + "2A000000" + "0000000000000000"), File.ReadAllBytes(_world.SavePath));
        // Seven integers before the flags, one after them and the date make 28 + 4 + 8 = 40 bytes;
        // 20 flags bring that to 60.
        Assert.Equal(60, PersistenceManager.Encode(Sample(flags: 20), _world.Services.Clock).Length);
        Assert.Equal(["save.dat"], _world.FilesInFolder()); // no temporary file left behind
    }

    /// <summary>
    /// The three dated rows share their first seven bytes, since 16:00 local at UTC+1 is the same
    /// moment as 15:00 UTC. The last byte also carries the kind: 08 unspecified, 48 UTC, 88 local.
    /// </summary>
    public static TheoryData<string, DateTime, string> Dates => new()
    {
        { "local 16:00 at UTC+1", new DateTime(2026, 12, 17, 16, 0, 0, DateTimeKind.Local), "00 98 0E 6C 4E 5C DF 88" },
        { "never", new DateTime(0, DateTimeKind.Unspecified), "00 00 00 00 00 00 00 00" },
        { "UTC 15:00", new DateTime(2026, 12, 17, 15, 0, 0, DateTimeKind.Utc), "00 98 0E 6C 4E 5C DF 48" },
        { "unspecified 15:00", new DateTime(2026, 12, 17, 15, 0, 0, DateTimeKind.Unspecified), "00 98 0E 6C 4E 5C DF 08" },
    };

    [Theory, MemberData(nameof(Dates))]
    public void Dates_round_trip_through_their_stored_form(string name, DateTime time, string stored)
    {
        var record = Sample();
        record.freeRepairKitLastAvailTimeStamp = time;
        NewManager().Save(record);

        // The date is the last field, so it is the final eight bytes whatever the number of flags.
        Assert.Equal(Hex(stored), File.ReadAllBytes(_world.SavePath)[^8..]);

        var back = GameScene.StartingRecord();
        Assert.True(NewManager().Load(back), name);
        Assert.Equal(time, back.freeRepairKitLastAvailTimeStamp);
        // DateTime equality compares ticks and ignores the kind, so the kind needs its own check.
        Assert.Equal(time.Kind, back.freeRepairKitLastAvailTimeStamp.Kind);
        Assert.Equal(TestWorld.Describe(record), TestWorld.Describe(back));
    }

    [Theory]
    [InlineData(-2, false)] // an older list: the record's last two flags keep their values
    [InlineData(0, false)]
    [InlineData(2, true)]   // more flags than the record holds: read what fits, keep a copy of the file
    public void Flag_count_other_than_the_records(int flagsMore, bool copyKept)
    {
        int vehicles = Catalogue.VehicleCount, storedFlags = vehicles + flagsMore;
        var stored = Sample(storedFlags);
        // With every stored flag set, a flag that is off after loading must come from the starting
        // record.
        stored.vehiclesPurchaseData = Enumerable.Repeat(true, storedFlags).ToArray();
        NewManager().Save(stored);
        byte[] original = File.ReadAllBytes(_world.SavePath);

        var record = GameScene.StartingRecord(); // a flag per vehicle, only the first set
        Assert.True(NewManager().Load(record));

        Assert.Equal(vehicles, record.vehiclesPurchaseData!.Length);
        // With two flags fewer in the file, the last two stay off as they started; otherwise all
        // are on.
        Assert.Equal(Enumerable.Range(0, vehicles).Select(i => i < storedFlags || i == 0), record.vehiclesPurchaseData);
        Assert.Equal(stored.coins, record.coins);
        var kept = _world.FilesInFolder().Where(f => f.StartsWith("save.dat.kept-")).ToArray();
        Assert.Equal(copyKept ? 1 : 0, kept.Length);
        // The copy must hold the file as it was, with the surplus flags that the record cannot
        // take.
        if (copyKept) Assert.Equal(original, File.ReadAllBytes(Path.Combine(_world.Folder, kept[0])));
        Assert.Equal(copyKept ? 1 : 0, _world.Log.Lines.Count);
    }

    public static TheoryData<string, byte[]> UnreadableFiles()
    {
        byte[] valid = PersistenceManager.Encode(Sample(), TestWorld.NewClock());
        // Each row changes its own clone of one valid save, so it has a single fault. The offsets
        // follow the layout: 0 is the version, 12 the chosen vehicle, 24 the flag count.
        byte[] With(Action<byte[]> change) { var b = (byte[])valid.Clone(); change(b); return b; }
        return new()
        {
            { "empty", [] },
            { "shorter than the fixed part", valid[..39] },
            { "cut inside the date", valid[..^1] },
            { "negative flag count", With(b => BitConverter.GetBytes(-1).CopyTo(b, 24)) },
            { "flag count past the end", With(b => BitConverter.GetBytes(Catalogue.VehicleCount + 1).CopyTo(b, 24)) },
            { "version 2", With(b => b[0] = 2) },
            { "version 0", With(b => b[0] = 0) },
            { "chosen vehicle is no vehicle", With(b => b[12] = 2) },
            { "ticks past the last date", With(b => BitConverter.GetBytes(0x3FFF_FFFF_FFFF_FFFFL).CopyTo(b, b.Length - 8)) },
        };
    }

    [Theory, MemberData(nameof(UnreadableFiles))]
    public void Unreadable_file_is_kept_aside_and_the_game_starts_afresh(string name, byte[] original)
    {
        // Written as raw bytes, because Save could not produce these files.
        File.WriteAllBytes(_world.SavePath, original);
        var record = GameScene.StartingRecord();
        string before = TestWorld.Describe(record);

        Assert.False(NewManager().Load(record), name);

        Assert.Equal(before, TestWorld.Describe(record));
        Assert.Single(_world.Log.Lines);
        string kept = Assert.Single(_world.FilesInFolder());
        // The stamp is in UTC: 15:00, although the pinned clock shows 16:00.
        Assert.StartsWith("save.dat.unreadable-20261217T150000000Z", kept);
        Assert.Equal(original, File.ReadAllBytes(Path.Combine(_world.Folder, kept)));

        // The next save writes a fresh file beside the kept one.
        Assert.True(NewManager().Save(record));
        // The fixed part plus one byte per vehicle flag is the size of a complete save.
        Assert.Equal(PersistenceManager.FIXED_SIZE + Catalogue.VehicleCount, new FileInfo(_world.SavePath).Length);
        Assert.Equal(original, File.ReadAllBytes(Path.Combine(_world.Folder, kept)));
    }

    [Fact]
    public void Kept_copies_never_overwrite_each_other()
    {
        // The clock stands still, so all three files are set aside at the same instant and the
        // time alone cannot keep their names apart.
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllBytes(_world.SavePath, [(byte)i]);
            NewManager().Load(GameScene.StartingRecord());
        }
        var kept = _world.FilesInFolder();
        Assert.Equal(3, kept.Length);
        // Each file held one byte, its number, so finding 0, 1 and 2 shows that none replaced
        // another.
        Assert.Equal([0, 1, 2], kept.Select(f => (int)File.ReadAllBytes(Path.Combine(_world.Folder, f))[0]).Order());
    }

    /// <summary>
    /// Many generated files: random bytes, and valid saves cut short, with bytes flipped, with a random flag count
    /// or version, or with bytes appended. Load never throws, reads all or nothing, and after the next save the
    /// original bytes still exist in the folder.
    /// </summary>
    [Fact]
    public void Generated_files_never_throw_and_never_lose_the_original()
    {
        // The fixed seed gives the same inputs on each run, so the number in a failure message can
        // be reproduced.
        var rng = new Random(20261217);
        var clock = TestWorld.NewClock();
        int read = 0, unread = 0;
        for (int i = 0; i < 600; i++)
        {
            // The six kinds take turns, which gives 100 inputs of each.
            byte[] original = Generate(rng, clock, i % 6);
            // Files of earlier rounds would confuse the search for the original bytes below.
            foreach (var f in Directory.GetFiles(_world.Folder)) File.Delete(f);
            File.WriteAllBytes(_world.SavePath, original);

            var record = GameScene.StartingRecord();
            string before = TestWorld.Describe(record);
            var pm = NewManager();
            bool ok = pm.Load(record);

            if (ok) read++;
            else
            {
                unread++;
                Assert.Equal(before, TestWorld.Describe(record));
                Assert.False(File.Exists(_world.SavePath));
            }
            // Whatever flag count the file claimed, the record keeps one flag per vehicle.
            Assert.Equal(Catalogue.VehicleCount, record.vehiclesPurchaseData!.Length);
            pm.Save(record);
            // The match may be save.dat itself, when the save wrote the same bytes again, or a
            // copy kept under another name.
            bool survives = Directory.GetFiles(_world.Folder).Any(f => File.ReadAllBytes(f).AsSpan().SequenceEqual(original));
            Assert.True(survives, $"input {i} ({Convert.ToHexString(original)}) was lost");
        }
        // Without this the test could pass while nearly all inputs took the same path.
        Assert.True(read > 50 && unread > 50, $"read {read}, unreadable {unread}: the generator should give both");
    }

    private static byte[] Generate(Random rng, Zagmotor.Platform.IClock clock, int kind)
    {
        // From 0 to 89 random bytes, so some are shorter than the fixed part of 40 and some
        // longer.
        if (kind == 0) { var r = new byte[rng.Next(0, 90)]; rng.NextBytes(r); return r; }
        var d = new GameData
        {
            version = 1,
            totalScore = rng.Next(int.MinValue, int.MaxValue),
            highScore = rng.Next(),
            selectedVehicleId = (ItemId)rng.Next(3, 23),
            coins = rng.Next(-5, 1000),
            repairKits = rng.Next(0, 10),
            vehiclesPurchaseData = Enumerable.Range(0, Catalogue.VehicleCount).Select(_ => rng.Next(2) == 1).ToArray(),
            gamePlayCount = rng.Next(0, 500),
            freeRepairKitLastAvailTimeStamp = rng.Next(3) switch
            {
                0 => default,
                1 => new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Local).AddMinutes(rng.Next(0, 600000)),
                _ => new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddSeconds(rng.Next()),
            },
        };
        byte[] b = PersistenceManager.Encode(d, clock);
        switch (kind)
        {
            // The upper bound is exclusive, so at least the last byte is missing and the result
            // may be empty.
            case 1: return b[..rng.Next(0, b.Length)];
            case 2:
                // Changes one to three bytes; a byte may be hit twice or get its old value back,
                // so some of these files stay valid.
                for (int k = rng.Next(1, 4); k > 0; k--) b[rng.Next(b.Length)] = (byte)rng.Next(256);
                return b;
            // Counts from -3 to 39: negative ones, ones that fit, and ones that reach past the
            // end.
            case 3: BitConverter.GetBytes(rng.Next(-3, 40)).CopyTo(b, 24); return b;
            // Versions from -1 to 2, so about one in four keeps the valid 1.
            case 4: BitConverter.GetBytes(rng.Next(-1, 3)).CopyTo(b, 0); return b;
            default:
                // One to seven extra bytes follow a complete save, which a rewrite of the record
                // would drop.
                var tail = new byte[rng.Next(1, 8)];
                rng.NextBytes(tail);
                return [.. b, .. tail];
        }
    }

    [Fact]
    public void A_record_of_another_version_is_not_written_over_the_save()
    {
        NewManager().Save(Sample());
        byte[] before = File.ReadAllBytes(_world.SavePath);
        var other = Sample();
        other.version = 2;

        // The refusal shows in the return value, and the earlier save must stay the same to the
        // last byte.
        Assert.False(NewManager().Save(other));

        Assert.Equal(before, File.ReadAllBytes(_world.SavePath));
    }
}
