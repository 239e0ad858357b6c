using System.Globalization;
using System.Numerics;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;
using PuzzleGame.App;
using PuzzleGame.Data;
using Timer = PuzzleGame.App.Timer;

namespace PuzzleGame.Menu;

/// <summary>The daily entry of the home screen: today's date, its done mark, the wiggle and the tall-screen banner.</summary>
public sealed partial class UIMainView
{
    /// <summary>Width over height at or below which the screen is tall enough for the daily banner.</summary>
    public const float DailyBannerRatio = 0.4913557767868042f;

    public Label? txtDays, txtDailyDay;
    public Node? objDailyComplete, objDailyLocationTop, objDailyLocationBottom, objLayoutVer;
    /// <summary>The daily entry's inner node, which its wiggle scales with it.</summary>
    public Node? dailyButtonInner;

    /// <summary>The daily pictures' key of a date: year, month and day without leading zeros.</summary>
    public static string DailyKey(DateTime date) =>
        string.Format(CultureInfo.InvariantCulture, "{0}-{1}-{2}", date.Year, date.Month, date.Day);

    /// <summary>Whether today's daily picture exists and has been passed.</summary>
    public static bool IsTodayDone(DateTime today)
    {
        var level = ConfigManager.Instance.GetDailyLevelByDT(DailyKey(today));
        return level != null && PlayerData.Instance.IsPass(level);
    }

    public void RefreshDailyInfo(IEventData? data)
    {
        var now = Utility.Time.Now;
        var day = now.Day.ToString(CultureInfo.InvariantCulture);
        if (txtDailyDay != null) txtDailyDay.Text = day;
        var todayLevel = ConfigManager.Instance.GetDailyLevelByDT(DailyKey(now));
        var done = todayLevel != null && PlayerData.Instance.IsPass(todayLevel);
        if (txtDays != null) txtDays.Text = MonthName(now.Month);
        txtDailyDay?.Node.SetActive(!done);
        objDailyComplete?.SetActive(done);
        if (_dailyTimer != -1) Timer.Instance.Stop(_dailyTimer);
        _dailyTimer = -1;
        // With no picture for today and too few in the pool to draw one, there is nothing to call the player to.
        var drawable = todayLevel != null || ConfigManager.Instance.GetLevelsPool().Count > GameDefine.MAIN_LINE_PREVIEW_COUNT;
        if (!done && drawable) _dailyTimer = Timer.Instance.SetInterval(10f, PlayDailyTipsAnim);
        RefreshDailyInfoBanner();
    }

    public void RefreshDailyInfoBanner()
    {
        var now = Utility.Time.Now;
        var done = IsTodayDone(now);
        if (dailyBanner == null) return;
        if (dailyBannerDay is { } dayText) dayText.Text = now.Day.ToString(CultureInfo.InvariantCulture);
        if (dailyBannerTime is { } time) time.Text = DailyBannerText(now, done);
        dailyBannerDay?.Node.SetActive(!done);
        dailyBannerDone?.SetActive(done);
    }

    /// <summary>"Completed!" once today's picture is done, otherwise the date as "March 7,2024".</summary>
    public static string DailyBannerText(DateTime date, bool done) => done
        ? ILUtil.Translate("Completed!")
        : string.Format(CultureInfo.InvariantCulture, "{0} {1},{2}", MonthName(date.Month), date.Day, date.Year);

    private static string MonthName(int month) => ILUtil.Translate("Daily-" + month.ToString(CultureInfo.InvariantCulture));

    /// <summary>Tall screens show the daily banner in the free band; others the daily button. Waits a frame for the layout.</summary>
    public void RefreshDailyMode() => _timerIdList.Add(Timer.Instance.WaitFrame(ApplyDailyMode));

    public void ApplyDailyMode()
    {
        if (IsWindowGone) return;
        var space = root ?? Node;
        var size = space.Rect.Size;
        if (size.Y <= 0) return;
        if (size.X / size.Y <= DailyBannerRatio && objDailyLocationTop != null && objDailyLocationBottom != null)
        {
            btnChallenge?.Node.SetActive(false);
            objDailyNode?.SetActive(true);
            var top = LocalY(space, objDailyLocationTop);
            var bottom = LocalY(space, objDailyLocationBottom);
            if (objLayoutVer != null)
            {
                objLayoutVer.Rect.LocalPosition = objLayoutVer.Rect.LocalPosition with { Y = bottom + (top - bottom) * 0.5f };
                objLayoutVer.Rect.SetHeight(top - bottom);
            }
        }
        else
        {
            btnChallenge?.Node.SetActive(true);
            objDailyNode?.SetActive(false);
        }
    }

    private static float LocalY(Node space, Node marker)
    {
        var world = marker.Rect.Position;
        if (!Matrix3x2.Invert(space.Rect.WorldMatrix, out var inverse)) return 0;
        return Vector2.Transform(new Vector2(world.X, world.Y), inverse).Y;
    }

    public void PlayDailyTipsAnim()
    {
        var button = btnChallenge?.Node;
        if (button == null || button.IsDestroyed) return;
        var inner = dailyButtonInner;
        button.KillTweens();
        button.Rect.LocalScale = Vector3.Zero;
        button.Rect.LocalRotation = -25;
        var sq = Runner.Sequence();
        sq.Append(button.ScaleTo(1.1f, 0.2f)).Join(button.RotateTo(0, 0.2f));
        sq.Append(button.ScaleTo(0.9f, 0.1f)).Append(button.ScaleTo(1f, 0.1f));
        if (inner != null)
        {
            inner.KillTweens();
            inner.Rect.LocalScale = Vector3.Zero;
            sq.Insert(0, inner.ScaleTo(1.2f, 0.2f));
            sq.Insert(0.2f, inner.ScaleTo(0.8f, 0.1f));
            sq.Insert(0.3f, inner.ScaleTo(1f, 0.1f));
        }
    }

    private void OnBtnDailyCallback()
    {
        if (ConfigManager.Instance.challengeConfigLoaded) UIManager.Instance.Show(UIID.UIDaily);
        else UIManager.Instance.Show(UIID.UIToast, ["Daily_Config_NOT_LOADED"]);
    }
}
