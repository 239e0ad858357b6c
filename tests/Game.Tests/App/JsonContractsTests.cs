/*
 * Holds JsonContracts, a Json.NET contract resolver, to the behaviour of the library's
 * DefaultContractResolver. Most tests push the same JSON or object through both resolvers and
 * compare the values read, the text written or, through Describe, the settings of each contract
 * property. The small private classes are the inputs, each built around particular attributes,
 * accessors or inheritance cases, and a sweep over three assemblies adds the game's real types.
 * Two further tests cover Install and the game launch, which work through the process-wide
 * JsonConvert.DefaultSettings, so that value is saved when the test object is made and put back in
 * Dispose.
 */
using System.ComponentModel;
using System.Reflection;
using System.Runtime.Serialization;
using Engine.Hosting;
using Engine.Storage;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;
using PuzzleGame;
using PuzzleGame.App;
using Game.Tests.Shared;

namespace Game.Tests.App;

public sealed class JsonContractsTests : IDisposable
{
    /// <summary>
    /// A fresh GUID keeps runs apart. The path is just a name here; the launch test is the one that
    /// creates the folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "json-contracts-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Taken by a field initializer, so it is read before the constructor body resets the process
    /// state, and Dispose can restore what was there before the test.
    /// </summary>
    private readonly Func<JsonSerializerSettings>? _defaults = JsonConvert.DefaultSettings;

    public JsonContractsTests() => GameProcessState.Reset();

    private sealed class Record
    {
        [JsonProperty] private int _hidden = 1;
        /// <summary>
        /// The starting entry makes the creation handling visible. With Auto, Json.NET adds to the
        /// existing list, so reading ["a","b"] gives three entries; with Replace it gives two; with
        /// {} the starting entry stays alone.
        /// </summary>
        [JsonProperty("list")] private List<string> _list = ["made by the constructor"];
        /// <summary>
        /// With a private setter and no attribute, Json.NET writes this property but does not set
        /// it, so the "x" in the input leaves Name null.
        /// </summary>
        public string? Name { get; private set; }
        public int Hidden => _hidden;
        public IReadOnlyList<string> List => _list;
    }

    [Theory]
    [InlineData("{\"_hidden\":7,\"list\":[\"a\",\"b\"],\"Name\":\"x\"}", false)]
    [InlineData("{\"_hidden\":7,\"list\":[\"a\",\"b\"],\"Name\":\"x\"}", true)]
    [InlineData("{}", false)]
    public void Private_members_read_and_write_as_with_the_library_s_own_contracts(string json, bool replace)
    {
        // Both sides get settings that differ in the resolver alone, so a mismatch can't come from
        // the creation handling.
        JsonSerializerSettings With(IContractResolver resolver) => new()
        {
            ContractResolver = resolver,
            ObjectCreationHandling = replace ? ObjectCreationHandling.Replace : ObjectCreationHandling.Auto,
        };
        var ours = JsonConvert.DeserializeObject<Record>(json, With(JsonContracts.Instance))!;
        var theirs = JsonConvert.DeserializeObject<Record>(json, With(new DefaultContractResolver()))!;
        Assert.Equal(theirs.Hidden, ours.Hidden);
        Assert.Equal(theirs.List, ours.List);
        Assert.Equal(theirs.Name, ours.Name);
        // Each side writes with its own resolver, so this also covers property names, their order
        // and the getter-only members, which the three checks above do not.
        Assert.Equal(JsonConvert.SerializeObject(theirs, With(new DefaultContractResolver())), JsonConvert.SerializeObject(ours, With(JsonContracts.Instance)));
    }

    private sealed class Hidden
    {
        /// <summary>
        /// Json.NET falls back to a non-public parameterless constructor when there is no public
        /// one. Made is absent from the test JSON, so its text shows that this constructor ran.
        /// </summary>
        private Hidden() => Made = "by the constructor";
        public string? Made { get; set; }
        public int Value { get; set; }
    }

    /// <summary>
    /// A value type with no constructor of its own: members missing from the JSON stay zero, so
    /// {"X":5} gives X 5 and Y 0.
    /// </summary>
    private struct Point
    {
        public int X { get; set; }
        public int Y { get; set; }
    }

    /// <summary>
    /// Interface-typed collections make the resolver choose a concrete type to create, and Maybe
    /// adds a nullable struct. Reading {} leaves all three null.
    /// </summary>
    private sealed class Holder
    {
        public IList<Hidden>? Items { get; set; }
        public IDictionary<string, Point>? Points { get; set; }
        public Point? Maybe { get; set; }
    }

    [Theory]
    [InlineData(typeof(Hidden), "{\"Value\":3}")]
    [InlineData(typeof(Point), "{\"X\":1,\"Y\":2}")]
    [InlineData(typeof(Holder), "{\"Items\":[{\"Value\":1},{}],\"Points\":{\"a\":{\"X\":5}},\"Maybe\":{\"Y\":4}}")]
    [InlineData(typeof(Holder), "{}")]
    public void Objects_are_made_as_by_the_library_s_own_contracts(Type type, string json)
    {
        var ours = JsonConvert.DeserializeObject(json, type, new JsonSerializerSettings { ContractResolver = JsonContracts.Instance });
        var theirs = JsonConvert.DeserializeObject(json, type, new JsonSerializerSettings { ContractResolver = new DefaultContractResolver() });
        Assert.NotNull(ours);
        Assert.IsType(type, ours);
        // Both objects are written with the same settings, so a difference in the text must come
        // from how they were created and filled.
        Assert.Equal(JsonConvert.SerializeObject(theirs), JsonConvert.SerializeObject(ours));
    }

    [Fact]
    public void The_shipped_settings_read_the_same_through_them()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "GameSettings.json"));
        // The order matters: with the defaults cleared, the first pass runs on the library's own
        // contracts, and Install must come after it, or the resolver would be compared with
        // itself.
        JsonConvert.DefaultSettings = null;
        var plain = JsonConvert.SerializeObject(GameSettings.Parse(text));
        JsonContracts.Install();
        Assert.Equal(plain, JsonConvert.SerializeObject(GameSettings.Parse(text)));
    }

    [Fact]
    public void The_launch_puts_them_under_every_serializer_that_brings_no_resolver()
    {
        JsonConvert.DefaultSettings = null;
        Directory.CreateDirectory(_root);
        // Disposed when the test method returns, which is before xUnit calls Dispose and the
        // folder is deleted.
        using var host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root });
        GameComposition.Launch(host, new DataFolder(_root), b =>
        {
            b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { LogToFile = false };
            b.Analytics = new PuzzleGame.Sdk.AnalyticsOptions { InstallCrashHandler = false };
        });
        // CreateDefault starts from JsonConvert.DefaultSettings and then applies the given
        // settings. These name no resolver, so the one found below must come from the defaults
        // that the launch put in place.
        var withOwnSettings = JsonSerializer.CreateDefault(new JsonSerializerSettings { ObjectCreationHandling = ObjectCreationHandling.Replace });
        Assert.Same(JsonContracts.Instance, withOwnSettings.ContractResolver);
    }

    // Members whose reading the resolver leaves to the library, beside ones it reads itself.
    [JsonObject(MemberSerialization.OptIn)]
    private sealed class OptIn
    {
        [JsonProperty("b", Order = 2)] public int B = 2;
        /// <summary>
        /// Json.NET sorts by Order and counts an unset one as -1. The written order is therefore
        /// named (-2), the two unordered members (-1), Zero (0) and b (2), so an explicit 0 must
        /// not be taken for unset.
        /// </summary>
        [JsonProperty(Order = 0)] public int Zero = 3;
        [JsonProperty] public int Unordered = 4;
        [JsonProperty(PropertyName = "named", Order = -2)] public int First = 5;
        public int NotMarked = 6;
        /// <summary>
        /// The attribute makes Json.NET include this private field and also write to it on reading,
        /// although it is readonly.
        /// </summary>
        [JsonProperty] private readonly int _readOnly = 7;
        public int ReadOnly => _readOnly;
    }

    /// <summary>
    /// One member for each attribute, naming convention or accessor shape that changes how Json.NET
    /// reads or writes it; the initial values decide which of them appear in the text.
    /// </summary>
    private sealed class Marks
    {
        [JsonIgnore] public int Ignored = 1;
        [JsonRequired] public int Demanded = 2;
        /// <summary>
        /// The value equals the declared default of 3, so with Ignore it is left out of the written
        /// text.
        /// </summary>
        [DefaultValue(3)] [JsonProperty(DefaultValueHandling = DefaultValueHandling.Ignore)] public int Defaulted = 3;
        [JsonProperty(NullValueHandling = NullValueHandling.Ignore, Required = Newtonsoft.Json.Required.AllowNull)] public string? Nulls = "set";
        [JsonProperty(ItemConverterType = typeof(Newtonsoft.Json.Converters.StringEnumConverter))] public List<DayOfWeek> Days = [DayOfWeek.Monday];
        [JsonConverter(typeof(Newtonsoft.Json.Converters.StringEnumConverter))] public DayOfWeek Day = DayOfWeek.Friday;
#pragma warning disable SYSLIB0050
        /// <summary>
        /// Json.NET treats this attribute on a field like JsonIgnore.
        /// </summary>
        [NonSerialized] public int NotSerialized = 4;
#pragma warning restore SYSLIB0050
        public readonly int ReadOnlyField = 5;
        public const int Constant = 6;
        public int Shown = 7;
        /// <summary>
        /// Json.NET finds this method by its prefix plus the member name. Shown is 7, not above 10,
        /// so it is left out.
        /// </summary>
        public bool ShouldSerializeShown() => Shown > 10;
        public int Optional = 8;
        /// <summary>
        /// The "Specified" suffix ties this flag to Optional: true lets Optional be written, and
        /// reading Optional sets the flag. The flag itself stays out of the JSON.
        /// </summary>
        [JsonIgnore] public bool OptionalSpecified = true;
        public int GetOnly => 9;
        public int PrivateSet { get; private set; } = 10;
        /// <summary>
        /// Unlike PrivateSet above, the attribute lets Json.NET use the private setter, so this
        /// value is read back as well as written.
        /// </summary>
        [JsonProperty] public int MarkedPrivateSet { get; private set; } = 11;
        [JsonProperty] private int Hidden { get; set; } = 12;
        public int Exposed => Hidden;
    }

    /// <summary>
    /// Json.NET also looks for member attributes on implemented interfaces, so FromInterface is
    /// written with from_interface and Own, and without Skipped.
    /// </summary>
    private interface IMarked
    {
        [JsonProperty("from_interface")] int Value { get; }
        [JsonIgnore] int Skipped { get; }
    }

    private sealed class FromInterface : IMarked
    {
        public int Value { get; set; } = 1;
        public int Skipped { get; set; } = 2;
        public int Own { get; set; } = 3;
    }

    private class Base
    {
        [JsonProperty("base_name")] public virtual int Value { get; set; } = 1;
    }

    /// <summary>
    /// The override carries no attribute of its own, yet inherits the one on the base property, so
    /// its 2 is written as base_name.
    /// </summary>
    private sealed class Derived : Base
    {
        public override int Value { get; set; } = 2;
        public int More { get; set; } = 3;
    }

    private abstract class Keyed
    {
        [JsonIgnore] public abstract string Key { get; }
        public abstract string Name { get; }
        public virtual int Plain { get; set; } = 1;
    }

    /// <summary>
    /// Key inherits JsonIgnore from the abstract property and is dropped, while Name, also
    /// getter-only, is written.
    /// </summary>
    private sealed class KeyedRecord : Keyed
    {
        public override string Key => "k";
        public override string Name => "n";
        public override int Plain { get; set; } = 4;
        public int Value = 2;
    }

    /// <summary>
    /// DataContract makes the class opt-in: Named is written as n and Unmarked is left out.
    /// </summary>
    [DataContract]
    private sealed class Contracted
    {
        [DataMember(Name = "n", Order = 1)] public int Named = 1;
        public int Unmarked = 2;
    }

    /// <summary>
    /// The strategy turns SomeValue into some_value but leaves a name given explicitly, Kept, as it
    /// stands.
    /// </summary>
    [JsonObject(NamingStrategyType = typeof(SnakeCaseNamingStrategy))]
    private sealed class Snake
    {
        public int SomeValue = 1;
        [JsonProperty("Kept")] public int Other = 2;
    }

    /// <summary>Every setting of each member the library reads, in the order it reads them.</summary>
    private static List<string> Describe(IContractResolver resolver, Type type)
    {
        // The public Required property reports Default when nothing was set. The private field
        // keeps null apart from an explicit Default, so it is read by reflection, and a Json.NET
        // version without that field would break this helper.
        var required = typeof(JsonProperty).GetField("_required", BindingFlags.NonPublic | BindingFlags.Instance)!;
        var contract = resolver.ResolveContract(type);
        // Contracts for arrays, dictionaries, primitives and the like have no member list, so they
        // are compared by contract class alone.
        if (contract is not JsonObjectContract record) return [contract.GetType().Name];
        // One line per property, in contract order. A null setting leaves an empty slot between
        // spaces. Delegates are reduced to whether they exist, since each resolver makes its own
        // instances.
        return record.Properties.Select(p => string.Join(" ",
            p.PropertyName, p.UnderlyingName, p.PropertyType, p.DeclaringType, p.Order, required.GetValue(p), p.Ignored, p.Readable, p.Writable,
            p.HasMemberAttribute, p.NullValueHandling, p.DefaultValueHandling, p.ReferenceLoopHandling, p.ObjectCreationHandling, p.TypeNameHandling,
            p.IsReference, p.ItemIsReference, p.ItemReferenceLoopHandling, p.ItemTypeNameHandling, p.Converter?.GetType(), p.ItemConverter?.GetType(),
            p.DefaultValue, p.ShouldSerialize != null, p.GetIsSpecified != null, p.SetIsSpecified != null, p.ValueProvider?.GetType(),
            p.AttributeProvider?.GetType())).ToList();
    }

    [Theory]
    [InlineData(typeof(OptIn))]
    [InlineData(typeof(Marks))]
    [InlineData(typeof(FromInterface))]
    [InlineData(typeof(Derived))]
    [InlineData(typeof(KeyedRecord))]
    [InlineData(typeof(Contracted))]
    [InlineData(typeof(Snake))]
    [InlineData(typeof(Record))]
    [InlineData(typeof(Utility.SerializeDictionary<string, int>))]
    public void Members_read_with_every_setting_the_library_gives_them(Type type)
    {
        var theirs = new DefaultContractResolver();
        var ours = new JsonContracts();
        // The class name of the value provider is allowed to differ, so the library's is rewritten
        // before comparing; the rest of each line must match exactly.
        Assert.Equal(Describe(theirs, type).Select(d => d.Replace("ExpressionValueProvider", "ReflectionValueProvider")), Describe(ours, type));
        var made = Activator.CreateInstance(type, nonPublic: true)!;
        var text = JsonConvert.SerializeObject(made, new JsonSerializerSettings { ContractResolver = theirs });
        Assert.Equal(text, JsonConvert.SerializeObject(made, new JsonSerializerSettings { ContractResolver = ours }));
        var theirsBack = JsonConvert.DeserializeObject(text, type, new JsonSerializerSettings { ContractResolver = theirs });
        var oursBack = JsonConvert.DeserializeObject(text, type, new JsonSerializerSettings { ContractResolver = ours });
        // Both objects are written by the library's resolver here, so a mismatch points at
        // reading; the comparison of the two texts above covers writing.
        Assert.Equal(JsonConvert.SerializeObject(theirsBack, new JsonSerializerSettings { ContractResolver = theirs }),
            JsonConvert.SerializeObject(oursBack, new JsonSerializerSettings { ContractResolver = theirs }));
    }

    /// <summary>
    /// Every class of the game's own code the library could be handed: the stored records, the content
    /// databases, the settings and the remote records among them.
    /// </summary>
    [Fact]
    public void Every_class_of_the_game_reads_as_with_the_library_s_own_contracts()
    {
        var theirs = new DefaultContractResolver();
        var ours = new JsonContracts();
        var compared = 0;
        foreach (var assembly in new[] { typeof(PuzzleGame.App.Game).Assembly, typeof(Services.CallbackThread).Assembly, typeof(Engine.Hosting.Host).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                // Skips open generics, pointers, by-ref-like structs and delegates before either
                // resolver sees them.
                if (type.ContainsGenericParameters || type.IsPointer || type.IsByRefLike || typeof(Delegate).IsAssignableFrom(type)) continue;
                List<string> expected;
                // A type the library refuses must be refused by the other resolver with exactly
                // the same exception class. Exceptions outside this filter fail the test.
                try { expected = Describe(theirs, type); }
                catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or NotSupportedException)
                {
                    Assert.Throws(e.GetType(), () => Describe(ours, type));
                    continue;
                }
                Assert.Equal(expected.Select(d => d.Replace("ExpressionValueProvider", "ReflectionValueProvider")), Describe(ours, type));
                compared++;
            }
        }
        // Guards against an empty pass, where each type was skipped or refused and nothing was
        // compared.
        Assert.True(compared > 0);
    }

    [Fact]
    public void The_remote_records_defaults_are_written_as_with_the_library_s_own_contracts()
    {
        var rows = RemoteConfigRegistry.Rows.Where(r => r.Make != null).ToList();
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            // Made once and written twice, so both resolvers see the same instance and its
            // defaults can't differ between the texts.
            var record = row.Make!();
            Assert.Equal(JsonConvert.SerializeObject(record, new JsonSerializerSettings { ContractResolver = new DefaultContractResolver() }),
                JsonConvert.SerializeObject(record, new JsonSerializerSettings { ContractResolver = new JsonContracts() }));
        }
    }

    public void Dispose()
    {
        JsonConvert.DefaultSettings = _defaults;
        GameProcessState.Reset();
        // Tests that never created the folder land in the catch as well, because
        // DirectoryNotFoundException is an IOException.
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
