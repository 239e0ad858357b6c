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
    private readonly string _root = Path.Combine(Path.GetTempPath(), "json-contracts-" + Guid.NewGuid().ToString("N"));
    private readonly Func<JsonSerializerSettings>? _defaults = JsonConvert.DefaultSettings;

    public JsonContractsTests() => GameProcessState.Reset();

    private sealed class Record
    {
        [JsonProperty] private int _hidden = 1;
        [JsonProperty("list")] private List<string> _list = ["made by the constructor"];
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
        Assert.Equal(JsonConvert.SerializeObject(theirs, With(new DefaultContractResolver())), JsonConvert.SerializeObject(ours, With(JsonContracts.Instance)));
    }

    private sealed class Hidden
    {
        private Hidden() => Made = "by the constructor";
        public string? Made { get; set; }
        public int Value { get; set; }
    }

    private struct Point
    {
        public int X { get; set; }
        public int Y { get; set; }
    }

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
        Assert.Equal(JsonConvert.SerializeObject(theirs), JsonConvert.SerializeObject(ours));
    }

    [Fact]
    public void The_shipped_settings_read_the_same_through_them()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "GameSettings.json"));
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
        using var host = new HeadlessHost(new HostOptions { Headless = true, DataDir = _root });
        GameComposition.Launch(host, new DataFolder(_root), b =>
        {
            b.Sdk = new PuzzleGame.Sdk.SdkStartOptions { LogToFile = false };
            b.Analytics = new PuzzleGame.Sdk.AnalyticsOptions { InstallCrashHandler = false };
        });
        var withOwnSettings = JsonSerializer.CreateDefault(new JsonSerializerSettings { ObjectCreationHandling = ObjectCreationHandling.Replace });
        Assert.Same(JsonContracts.Instance, withOwnSettings.ContractResolver);
    }

    public void Dispose()
    {
        JsonConvert.DefaultSettings = _defaults;
        GameProcessState.Reset();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }
}
