/*
 * Runs the SDK's notification check against a scripted platform in place of a real device. The
 * test sets the system level, the permission state and the dialog's answer, then lets the SDK
 * decide whether to ask. The platform counts dialogs and collects registered channels, while the
 * resulting status is read from the preferences. Further tests cover a status saved earlier and an
 * environment with no platform.
 */
using PuzzleGame.Ads;
using PuzzleGame.Sdk;
using Services.Notifications;

namespace Game.Tests.Ads;

/// <summary>A notification platform of a chosen level and permission state whose dialog answers as the test says.</summary>
internal sealed class ScriptedNotificationPlatform : INotificationPlatform
{
    /// <summary>
    /// Null stands for a level that cannot be read: SdkLevel then throws, and the code under test
    /// has to cope.
    /// </summary>
    public int? Level { get; set; } = 33;
    public bool Allowed { get; set; }
    public bool Authorised { get; set; }
    /// <summary>
    /// Null leaves a request unanswered: the dialog is counted, but the callback is never called.
    /// </summary>
    public bool? DialogAnswer { get; set; }
    public int Dialogs { get; private set; }
    public List<NotificationChannel> Channels { get; } = new();

    public int SdkLevel => Level ?? throw new InvalidOperationException("no build version");
    public bool PostAllowed => Allowed;
    public bool IsPermissionAuthorised(string permission) => Authorised;

    public void RequestPermission(string permission, Action<bool> answer)
    {
        Assert.Equal("android.permission.POST_NOTIFICATIONS", permission);
        Dialogs++;
        if (DialogAnswer is { } granted)
        {
            // The state changes before the callback runs, so code that reads the permission inside
            // it already sees the new answer. The answer comes within the request call itself.
            Allowed = granted;
            answer(granted);
        }
    }

    public void RegisterChannel(NotificationChannel channel) => Channels.Add(channel);
}

/// <summary>The notification permission after the consent result: the level, the permission state and the dialog's answer.</summary>
public sealed class NotificationTests : AdsFixture
{
    private readonly ScriptedNotificationPlatform _platform = new();

    /// <summary>
    /// Runs after the fixture's constructor and replaces its environment with one that has the
    /// scripted platform, on the same preferences and network.
    /// </summary>
    public NotificationTests() => TuvoSDK.Environment = new SdkEnvironment { Preferences = Prefs, AdNetwork = Network, NotificationPlatform = _platform };

    /// <summary>
    /// Below 33 Android has no runtime permission for posting, so the status is granted unasked;
    /// channels exist from level 26, hence none at 25. From 33 on the dialog shows unless posting
    /// is allowed or the permission is given. An unreadable level is treated as one that must ask.
    /// </summary>
    public static TheoryData<int?, bool, bool, bool?, string, int, int> Table => new()
    {
        // level (null: unreadable), posting allowed, permission given, dialog answer -> status, dialogs, channels
        { 32, false, false, null, "granted", 0, 4 },
        { 25, false, false, null, "granted", 0, 0 },
        { 33, false, false, true, "granted", 1, 4 },
        { 33, false, false, false, "denied", 1, 0 },
        { 33, true, false, null, "granted", 0, 4 },
        { 34, false, true, null, "granted", 0, 4 },
        { null, false, false, true, "granted", 1, 4 },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void The_check_after_consent_asks_where_it_must_and_registers_the_channels_once_granted(int? level, bool allowed, bool authorised,
        bool? answer, string status, int dialogs, int channels)
    {
        _platform.Level = level;
        _platform.Allowed = allowed;
        _platform.Authorised = authorised;
        _platform.DialogAnswer = answer;
        Host.Run(() =>
        {
            TuvoSDK.Instance.InitNotiPermission();
            TuvoSDK.Instance.CheckNotiPermission();
        });
        Assert.Equal(status, Prefs.GetString(NotificationAgentAndroid.SavedStatusKey, ""));
        Assert.Equal(dialogs, _platform.Dialogs);
        Assert.Equal(channels, _platform.Channels.Count);
        if (channels > 0)
        {
            // The list is compared in order, so the channels must be registered from the most
            // important, 5, down to 2.
            Assert.Equal(["tuvo_push_critical", "tuvo_push_urgent", "tuvo_push_high", "tuvo_push_medium"], _platform.Channels.Select(c => c.Id));
            Assert.Equal([5, 4, 3, 2], _platform.Channels.Select(c => c.Importance));
            Assert.Equal("Push notification channel for [Critical]", _platform.Channels[0].Description);
        }
    }

    [Fact]
    public void A_saved_grant_counts_before_any_reading_and_the_next_reading_refreshes_it()
    {
        // Written before the service starts, as if left by an earlier run; the platform meanwhile
        // says no.
        Prefs.SetString(NotificationAgentAndroid.SavedStatusKey, "granted");
        _platform.Allowed = false;
        Host.Run(() => NotificationService.Initialize());
        // This answers from the saved status. Asking for the status on the next line reads the
        // platform and overwrites it, so the same question then answers false.
        Assert.True(TuvoSDK.IsNotificationPermissionGranted());
        Assert.Equal("denied", TuvoSDK.GetNotificationStatus());
        Assert.False(TuvoSDK.IsNotificationPermissionGranted());
    }

    [Fact]
    public void Without_a_platform_the_status_is_denied_and_a_request_answers_denied()
    {
        TuvoSDK.Environment = new SdkEnvironment { Preferences = Prefs, AdNetwork = Network };
        string? answer = null;
        Assert.Equal("denied", TuvoSDK.GetNotificationStatus());
        TuvoSDK.RequestNotificationPermission(s => answer = s);
        // The request calls back at once with a denial, so a caller waiting for an answer is not
        // left hanging.
        Assert.Equal("denied", answer);
        Assert.Contains(Lines, l => l.Contains("Agent is missing", StringComparison.Ordinal));
    }
}
