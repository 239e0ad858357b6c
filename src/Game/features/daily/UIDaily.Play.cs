using PuzzleGame.App;
using PuzzleGame.Data;
using PuzzleGame.Play;

namespace PuzzleGame.Features.Daily;

public sealed partial class UIDaily
{
    private void OnPlay()
    {
        var index = CurrentPage;
        if (index < 0 || index >= _months.Count) return;
        var page = _months[index];
        var key = page.GetDateTimeKey();
        if (IsUnlocked(page) || !GameManager.CanHaveDailyPicture(key))
        {
            // A day that can have no picture is not unlocked with an ad; the start says "Coming soon".
            imgAd?.SetActive(false);
            GameManager.Instance.StartDaily(key);
            return;
        }
        ShowRewardedADWithLoading(PlayDailyPlacement, () => OnPlayDailyRewarded(key), null, () => Log.I("广告关闭"));
    }

    /// <summary>
    /// The ad for a past day was watched. A reward that comes after the calendar closed unlocks
    /// nothing and starts nothing: the player has left the screen the day was chosen on.
    /// </summary>
    public void OnPlayDailyRewarded(string key)
    {
        Log.I("广告成功");
        if (_isClose || IsWindowGone) return;
        PlayerData.Instance.SetDailyUnlock(key);
        imgAd?.SetActive(false);
        GameManager.Instance.StartDaily(key);
    }

    // ---- the QA month pass ----

    /// <summary>
    /// Marks every day of the page's month up to today passed, giving a day without a picture the
    /// next one of the pool. Each day is judged by its own picture, so a month whose passed days are
    /// scattered ends with every day passed.
    /// </summary>
    private void OnCheat()
    {
        var page = Current;
        if (page == null) return;
        PassMonth(page.dt.Year, page.dt.Month, Utility.Time.Now);
        Close();
    }

    public static void PassMonth(int year, int month, DateTime now)
    {
        var config = ConfigManager.Instance;
        var player = PlayerData.Instance;
        var current = year == now.Year && month == now.Month;
        var days = DateTime.DaysInMonth(year, month);
        for (var day = 1; day <= days; day++)
        {
            if (current && day > now.Day) break;
            var key = DailyCalendar.DayKey(year, month, day);
            var level = config.GetDailyLevelByDT(key);
            if (level == null)
            {
                var daily = player.dailyPassLevels;
                var number = daily.Count == 0 ? 1 : daily[^1].level + 1;
                level = config.GetLevel(number, LevelType.Daily, key);
                if (level == null)
                {
                    UIManager.Instance.Show(UIID.UIToast, ["Coming_Soon"]);
                    return;
                }
            }
            else if (level.pass) continue;
            level.pass = true;
            player.AddPassPSDID(level);
            player.SetDailyLocalLevelInfo(level);
        }
    }
}
