namespace Game.Tests.Shared;

/// <summary>What a player answered on an earlier start, written into a data folder before the game starts on it.</summary>
internal static class EarlierAnswers
{
    /// <summary>Notifications allowed, so the first-start dialog does not show (it has tests of its own).</summary>
    public static void NotificationsAllowed(string dataFolder) =>
        File.WriteAllText(Path.Combine(dataFolder, Services.Notifications.DesktopNotificationPlatform.AnswerFileName),
            Services.Notifications.DesktopNotificationPlatform.Granted);
}
