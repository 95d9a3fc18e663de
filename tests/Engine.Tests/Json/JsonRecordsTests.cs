/*
 * Checks the rules by which JsonRecords turns records into JSON and back, using the Hero, Item and
 * Creature samples. Reading starts from a record's own defaults and replaces what the JSON names;
 * overwriting does the same to an existing object, but all or nothing. Writing follows declaration
 * order, so the tests can compare whole texts. A second class checks Prepare, which readies a type
 * ahead of time so that a later read on another thread compiles nothing.
 */
using System.Text.Json;
using Engine.Json;

namespace Engine.Tests.Json;

public sealed class JsonRecordsTests
{
    [Fact]
    public void AbsentMembersKeepTheRecordsDefaults()
    {
        // Names match by exact case: "level" is as unknown as "Unknown", so Level stays 5 instead
        // of becoming 8. An unknown member is skipped whole, nested array and object included.
        var hero = JsonRecords.FromJson<Hero>("{\"Level\":5,\"Unknown\":[1,{\"x\":2}],\"level\":8}");

        Assert.Equal(5, hero.Level);
        Assert.Equal("nobody", hero.Name);
        Assert.Equal(2.5f, hero.Speed);
        Assert.True(hero.Alive);
        Assert.Equal(Job.Mage, hero.Job);
        Assert.Equal(10, hero.Gold);
        Assert.Equal(7, hero.Secret);
        Assert.Equal("creature", hero.Kind);
        Assert.Empty(hero.Bag);
        Assert.Null(hero.Weapon);
        Assert.Equal(new(1, 2), hero.Position);
    }

    [Fact]
    public void NestedRecordsArraysAndListsAreRead()
    {
        // "_secret" reaches a private field because that field is marked Serialize, and "Job": 2
        // is the third enum value, Thief. "Cache" is marked NonSerialized, so its 5 is ignored and
        // 99 stays. The key and the sword give no Count and keep the default of 1.
        const string json = """
            {
              "Kind": "hero", "Name": "Ayla", "Speed": 0.1, "Alive": false, "Job": 2, "_secret": 3, "Gold": 250,
              "Bag": [{"Id": "potion", "Count": 3}, {"Id": "key"}],
              "Equipped": [{"Id": "ring"}],
              "Weapon": {"Id": "sword"},
              "Position": {"X": -4.5, "Y": 8},
              "Cache": 5
            }
            """;
        var hero = JsonRecords.FromJson<Hero>(json);

        Assert.Equal(("hero", "Ayla", 0.1f, false, Job.Thief, 3, 250), (hero.Kind, hero.Name, hero.Speed, hero.Alive, hero.Job, hero.Secret, hero.Gold));
        Assert.Equal([("potion", 3), ("key", 1)], hero.Bag.Select(i => (i.Id, i.Count)));
        Assert.Equal("ring", Assert.Single(hero.Equipped).Id);
        Assert.Equal(("sword", 1), (hero.Weapon!.Id, hero.Weapon.Count));
        Assert.Equal(new(-4.5f, 8), hero.Position);
        Assert.Equal(99, hero.Cache);
    }

    [Fact]
    public void WritingKeepsDeclarationOrderBaseFirstWithNumbersForEnums()
    {
        var hero = new Hero { Name = "Ayla", Job = Job.Warrior, Bag = [new Item { Id = "potion" }] };
        var json = JsonRecords.ToJson(hero);

        using var document = JsonDocument.Parse(json);
        var names = document.RootElement.EnumerateObject().Select(p => p.Name);
        // Kind comes first because it belongs to the base class. Weapon is null here, yet its name
        // is still written; Cache and the get-only Power and Secret are left out.
        Assert.Equal(["Kind", "Name", "Level", "Speed", "Alive", "Job", "_secret", "Gold", "Bag", "Equipped", "Weapon", "Position"], names);
        Assert.Equal(0, document.RootElement.GetProperty("Job").GetInt32());
        Assert.Equal("potion", document.RootElement.GetProperty("Bag")[0].GetProperty("Id").GetString());
        Assert.StartsWith("{\"Kind\":\"creature\",\"Name\":\"Ayla\",\"Level\":1,\"Speed\":2.5,\"Alive\":true", json);
    }

    [Fact]
    public void AWrittenRecordReadsBackTheSameAndPrettyOnlyChangesLayout()
    {
        var hero = new Hero { Name = "Ayla", Level = 12, Speed = 0.3f, Gold = 3, Weapon = new Item { Id = "bow", Count = 2 }, Equipped = [new Item()] };
        var compact = JsonRecords.ToJson(hero);
        var pretty = JsonRecords.ToJson(hero, pretty: true);

        Assert.DoesNotContain('\n', compact);
        Assert.Contains('\n', pretty);
        // Hero has no value equality, so the two records are compared through their compact text,
        // which covers the members that are written.
        Assert.Equal(compact, JsonRecords.ToJson(JsonRecords.FromJson<Hero>(pretty)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"Level\":}")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("{\"Level\":\"high\"}")]
    [InlineData("{\"Bag\":{\"Id\":\"x\"}}")]
    public void MalformedJsonThrowsAnExceptionNamingTheRecord(string json)
    {
        // The cases mix broken syntax with valid JSON of the wrong shape, such as an array for the
        // record or a string for a number. Assert.Throws wants exactly JsonException, so a
        // subclass from the parser would fail here.
        var error = Assert.Throws<JsonException>(() => JsonRecords.FromJson<Hero>(json));
        Assert.Contains(nameof(Hero), error.Message);
    }

    [Fact]
    public void OverwriteChangesOnlyThePresentMembers()
    {
        var hero = new Hero { Name = "Ayla", Level = 4, Gold = 77 };
        // Weapon is null before the call, so the reader has to create an Item; its Id comes from
        // that Item's default, not from the JSON.
        JsonRecords.FromJsonOverwrite("{\"Level\":9,\"Weapon\":{\"Count\":4}}", hero);

        Assert.Equal(("Ayla", 9, 77), (hero.Name, hero.Level, hero.Gold));
        Assert.Equal(("none", 4), (hero.Weapon!.Id, hero.Weapon.Count));
    }

    [Fact]
    public void OverwriteWithMalformedJsonChangesNothing()
    {
        var hero = new Hero { Name = "Ayla" };
        // Name is valid and stands before the bad Level, so writing members straight into the
        // target while parsing would leave "Bo" behind. The name must still be "Ayla".
        Assert.Throws<JsonException>(() => JsonRecords.FromJsonOverwrite("{\"Name\":\"Bo\",\"Level\":\"x\"}", hero));
        Assert.Equal(("Ayla", 1), (hero.Name, hero.Level));
        // A list cannot be the target of an overwrite, even with an empty object as the JSON.
        Assert.Throws<ArgumentException>(() => JsonRecords.FromJsonOverwrite("{}", new List<int>()));
    }

    [Fact]
    public void ArraysOfRecordsAreReadAtTheTop()
    {
        var items = JsonRecords.FromJson<Item[]>("[{\"Id\":\"a\"},{\"Count\":5}]");
        Assert.Equal([("a", 1), ("none", 5)], items.Select(i => (i.Id, i.Count)));
        Assert.Equal("[{\"Id\":\"a\",\"Count\":1},{\"Id\":\"none\",\"Count\":5}]", JsonRecords.ToJson(items));
    }
}

public sealed class JsonRecordsPrepareTests
{
    [Fact]
    public async Task APreparedRecordIsReadWithoutCompilingOnTheReadingThread()
    {
        const string json = "{\"Id\":\"torch\",\"Count\":4,\"Weight\":1.5}";
        // Preparation runs on a pool thread, so its compiling is not charged to the thread that
        // reads below.
        await Task.Run(() => JsonRecords.Prepare(typeof(Lantern)));

        // The counter is kept per thread, so both readings must come from the same one: an await
        // between them could resume elsewhere and make the difference meaningless.
        var before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var lantern = (Lantern)JsonRecords.FromJson(json, typeof(Lantern));
        var after = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);

        Assert.Equal(("torch", 4, 1.5f), (lantern.Id, lantern.Count, lantern.Weight));
        Assert.Equal(before, after);
    }

    [Fact]
    public void ARecordWithoutAParameterlessConstructorIsRefused()
    {
        var error = Assert.Throws<ArgumentException>(() => JsonRecords.Prepare(typeof(Sealed)));
        Assert.Contains(nameof(Sealed), error.Message, StringComparison.Ordinal);
    }

    // Used by nothing else, so nothing has readied its members before the test. Its defaults have the shape of the
    // JSON read (a fractional number too), so the read meets no parsing path the preparation did not.
    private sealed class Lantern
    {
        public string Id = "oil";
        public int Count = 1;
        public float Weight { get; set; } = 0.5f;
    }

    /// <summary>
    /// The primary constructor takes a value, which leaves the class without a parameterless one,
    /// the very thing Prepare must refuse.
    /// </summary>
    private sealed class Sealed(int value)
    {
        public int Value = value;
    }
}
