/*
 * Plays a new player's first launch and the one after it on a headless host, tapping the real
 * prompt windows by node name. Each row starts the game under one desktop locale, answers the
 * consent form if that locale calls for it, then answers the notification dialog. The test waits
 * until both answers have reached the game and checks the platform, the stored consent result and
 * the log. It then launches the game again on what the first run saved and checks that neither
 * prompt comes back.
 */
using System.Globalization;
using Engine.Hosting;
using Engine.Scene;
using Game.Tests.Shared;
using PuzzleGame.Ads;
using PuzzleGame.Sdk;
using Services.Consent;
using Services.Notifications;

namespace Game.Tests.Ads;

/// <summary>
/// A new player's first start and the start after it, on the desktop's own consent form and notification
/// dialog, their answers coming on the callback thread as in the window: the desktop locale decides
/// whether the consent form shows, the notification dialog shows once, and both answers are kept.
/// </summary>
public sealed class FirstStartPromptsTests : RoadGame
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public FirstStartPromptsTests() : base("first-start")
    {
        // A fresh folder: nothing answered yet.
        File.Delete(Path.Combine(_root, DesktopNotificationPlatform.AnswerFileName));
        // The start options below name no remote config file, so an empty JSON object is put under
        // the default name.
        File.WriteAllText(Path.Combine(_root, SdkStartOptions.DefaultRemoteConfigFile), "{}");
    }

    public override void Dispose()
    {
        // Start changes the culture of the running thread; without this, later tests on that
        // thread would inherit the last row's locale.
        CultureInfo.CurrentCulture = _culture;
        base.Dispose();
    }

    private HeadlessHost Start(string locale)
    {
        // Set before the launch, because the game decides about the consent form while it starts.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(locale);
        return LaunchGame(b => b.Sdk = new SdkStartOptions { LogToFile = false, AdNetwork = new ScriptedAdNetwork() });
    }

    /// <summary>
    /// A destroyed root can still be in the list, so it counts as not shown; null means the window
    /// is not up.
    /// </summary>
    private static Node? Shown(HeadlessHost host, string root) => host.World.Roots.FirstOrDefault(r => r.Name == root && !r.IsDestroyed);

    private void Tap(Node node)
    {
        // The click goes in by screen position, not by node, so the rect's centre is converted
        // first. Two frames then let the press take effect.
        _host!.Click(node.Rect.LocalToScreen(node.Rect.LocalRect.Center));
        _host.Step(2);
    }

    private void Restart(string locale)
    {
        // The old host must be gone and the static state reset before the next launch, or the
        // second start would still see the first one's singletons.
        _host!.Dispose();
        _host = null;
        GameProcessState.Reset();
        Start(locale);
    }

    public static TheoryData<string, bool, bool> Rows => new()
    {
        // desktop locale, the consent form shows, the player allows notifications
        { "de-DE", true, true },
        { "pt-PT", true, false },
        { "en-US", false, true },
        { "hi-IN", false, false },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_first_start_asks_what_the_locale_needs_once_and_the_next_start_keeps_the_answers(string locale, bool consentForm, bool allow)
    {
        var host = Start(locale);
        if (consentForm)
        {
            Assert.True(host.StepUntil(() => Shown(host, ConsentFormWindow.RootName) != null, 1800), "the consent form never opened:\n" + Recent(25));
            var form = Shown(host, ConsentFormWindow.RootName)!;
            // One tap for each of the four purposes; together they make the four ones of the
            // stored "1111" checked below.
            foreach (var n in new[] { 1, 3, 4, 7 }) Tap(form.FindDeep("Purpose" + n)!.Find("Toggle")!);
            Tap(form.FindDeep("Save")!);
        }
        Assert.True(host.StepUntil(() => Shown(host, PermissionDialog.RootName) != null, 1800), "the notification dialog never opened:\n" + Recent(25));
        Assert.Null(Shown(host, ConsentFormWindow.RootName));
        Tap(Shown(host, PermissionDialog.RootName)!.FindDeep(allow ? "Allow" : "Deny")!);
        var platform = (DesktopNotificationPlatform)TuvoSDK.Environment!.NotificationPlatform!;
        // The answer arrives from another thread, so both conditions are polled. After a denial
        // the first may already hold, and the ad service's start is then what is waited for.
        Assert.True(host.StepUntil(() => NotificationService.IsPermissionGranted() == allow && TuvoSDK.Instance.HasAdServiceStarted, 600),
            "the answer never reached the game:\n" + Recent(25));
        Assert.Equal(allow ? 4 : 0, platform.Channels.Count);
        var dma = TuvoSDKModel.Preferences!.GetString(GoogleDMAHelper.DmaResultKey, "");
        Assert.Equal(consentForm ? "1111" : "not_eea", dma);
        Assert.Contains(_log.Lines, l => l.Message == "TuvoSDK OnConsentResult");

        // The log runs on across the restart; only lines after this mark can prove that the second
        // start made its permission check.
        var mark = _log.Lines.Count;
        Restart(locale);
        host = _host!;
        Assert.True(host.StepUntil(() => TuvoSDK.Instance.HasAdServiceStarted && _log.Lines.Skip(mark).Any(l => l.Message.Contains("Check Noti Permission", StringComparison.Ordinal)), 1800),
            "the second start never got past its prompts:\n" + Recent(25));
        // Two more seconds give a late prompt the time to appear before its absence is checked.
        host.StepSeconds(2);
        Assert.Null(Shown(host, ConsentFormWindow.RootName));
        Assert.Null(Shown(host, PermissionDialog.RootName));
        Assert.Equal(allow, NotificationService.IsPermissionGranted());
        Assert.Equal(dma, TuvoSDKModel.Preferences!.GetString(GoogleDMAHelper.DmaResultKey, ""));
    }
}
