/*
 * Plays a whole game through a win, a shutdown, one kind of damage and a second start. The theory
 * wins level 1 and notes the coins and the main line, disposes the host and resets the
 * process-wide state, then damages the files under the test's root folder. The second launch has
 * to read its state from those files, so the closing checks compare what survived on disk with
 * what was noted. The steps depend on this order.
 */
using Engine.Storage;
using Game.Tests.Shared;
using PuzzleGame.App;
using PuzzleGame.Data;

namespace Game.Tests.Data;

/// <summary>
/// A player who won level 1 quits; something damages the save before the next start. The game started
/// as the desktop starts it must come back with the coins, the pass and the main line as they were.
/// </summary>
public sealed class DamagedSaveTests() : RoadGame("damaged-save")
{
    private string Database => Path.Combine(_root, SqlitePreferences.DefaultFileName);

    public static TheoryData<string> Damages => new()
    {
        "the level 1 record", "the pass list", "the whole database", "a temp file left by a killed write",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_save_keeps_the_coins_the_passes_and_the_main_line(string damage)
    {
        LaunchGame();
        GoHome(WinLevelOne());
        var coins = PlayerData.Instance.UserCoins.Value;
        var line = ConfigManager.Instance.GetMainLineDB().Select(l => l.psdID).ToList();
        Assert.True(coins > 0 && line.Count >= 2, $"coins {coins}, line {string.Join(",", line)}");
        _host!.Dispose();
        _host = null;
        // Without this reset the second launch would find the singletons of the first in memory,
        // and the damage on disk would go unnoticed.
        GameProcessState.Reset();

        switch (damage)
        {
            case "the level 1 record":
            case "the pass list":
            {
                var key = damage == "the pass list" ? "0_PASS_PSD_IDS" : "0_MainLine_PSDID_10001_Pass";
                using var store = new SqlitePreferences(Database);
                store.SetString(key, "{\"damaged");
                break;
            }
            case "the whole database":
                // SQLite's side files can still hold committed pages, so they go too; otherwise
                // part of the old content could outlive the overwrite.
                foreach (var side in new[] { "-wal", "-shm" }) File.Delete(Database + side);
                File.WriteAllText(Database, "overwritten: this is no longer a database, whatever it was before");
                break;
            default:
                File.WriteAllText(Path.Combine(_root, DataFolder.CacheFolderName, ".MainLineDB.json.0123" + AtomicFile.TempSuffix), "half");
                break;
        }

        var game = LaunchGame();
        Assert.True(game.StepUntil(() => _game!.StartupCompleted && ConfigManager.Instance.challengeConfigLoaded, 1200), "the start-up did not finish:\n" + Recent());
        game.Step(30);

        Assert.Equal(coins, PlayerData.Instance.UserCoins.Value);
        Assert.True(PlayerData.Instance.IsPass(ConfigManager.Instance.GetMainLineDB()[0]), "level 1 is no longer passed");
        Assert.Equal(1, PlayerData.Instance.GetPlayMaxLevel());
        // The second start may have placed further levels, so just the first line.Count entries
        // have to match, in the same order.
        Assert.Equal(line, ConfigManager.Instance.GetMainLineDB().Select(l => l.psdID).Take(line.Count));
        var names = PlayerData.Instance.mainPassLevelNames;
        Assert.Equal(names.Distinct().Count(), names.Count);
        Assert.Empty(Directory.GetFiles(_root, "*" + AtomicFile.TempSuffix, SearchOption.AllDirectories));
    }
}
