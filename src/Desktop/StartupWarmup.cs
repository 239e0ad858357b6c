using Engine.Logging;
using Engine.Text;
using Microsoft.Data.Sqlite;
using PuzzleGame.App;

namespace Desktop;

/// <summary>
/// Start-up spends its first fifth of a second with the main thread inside the window library's
/// creation of the window. Meanwhile a pool thread gets ready what the game's start and its first
/// frame reach for first: the system font located (a fontconfig query in a child process) and its
/// glyph metrics read, the database library's native part loaded, the JSON library's readers warmed
/// on the shipped settings, the console's writer opened, the hashing and network libraries loaded. All of it is cached and thread-safe; whatever is not done by the time
/// the main thread needs it, the main thread does itself, as it would without this.
/// </summary>
public static class StartupWarmup
{
    public static Task Start() => Task.Run(Run);

    private static void Run()
    {
        Try("font", () => FontLibrary.Default.EnsureGlyphs("0123456789/%"));
        Try("database", () =>
        {
            using var connection = new SqliteConnection("Data Source=:memory:");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT 1";
            command.ExecuteScalar();
        });
        Try("json", () =>
        {
            JsonContracts.Install();
            var settings = Path.Combine(AppContext.BaseDirectory, "Resources", "GameSettings.json");
            if (File.Exists(settings)) GameSettings.Parse(File.ReadAllText(settings));
            // Writing has its own first-use cost (the writer's state tables), paid by the first save.
            Newtonsoft.Json.Linq.JObject.Parse("{\"a\":[1,\"b\"]}").ToString(Newtonsoft.Json.Formatting.None);
        });
        Try("console", () => _ = Console.Out.Encoding);
        Try("language table", () => _ = ILUtil.LanguageCodeMap.Count);
        // Device ids and file checks hash; the network watch lists the interfaces. Both load native parts.
        Try("hashing", () => { System.Security.Cryptography.SHA256.HashData([]); System.Security.Cryptography.MD5.HashData([]); });
        Try("network", () => _ = System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces().Length);
    }

    private static void Try(string what, Action warm)
    {
        try { warm(); }
        catch (Exception e)
        {
            // Only time is lost: the main thread meets the same failure where it matters and reports it there.
            Logger.Debug($"[Startup] warming the {what} did not work: {e.Message}");
        }
    }
}
