using System.Text;
using PuzzleGame.App;
using PuzzleGame.Sdk;

namespace PuzzleGame.Menu;

/// <summary>The feedback mail: a "mailto:" link with the player's details under the text, handed to the platform's opener.</summary>
public sealed class MailManager : Singleton<MailManager>
{
    /// <summary>The player and device details that lead every feedback mail.</summary>
    public sealed record Details(string UserId, string Version, string DeviceId, string Country, string Language, string Platform)
    {
        public static Details Current() => new(
            VRXConfig.VRX_UID, Game.Settings.AppVersion, VRXConfig.VRX_DEVICE_ID, VRXConfig.GetCountryCode(),
            ILUtil.CurrentLanguage.ToString(), Utility.GetPlatformName());
    }

    public void SendMailByMailApp(string[] toEmails, string subject, string body)
    {
        var link = BuildLink(toEmails, subject, body, Details.Current());
        // The link carries the player's ids: the log names only the recipients.
        if (toEmails.All(string.IsNullOrWhiteSpace))
            Log.W("[Mail] no support address is set (SupportMail in the build settings); the mail opens without a recipient");
        else Log.I("[Mail] feedback mail to " + string.Join(",", toEmails));
        if (TuvoSDK.Environment?.UrlOpener?.Open(link) != true) Log.W("[Mail] no mail application took the feedback mail");
    }

    public static string BuildLink(IEnumerable<string> toEmails, string subject, string body, Details details)
    {
        var block = new StringBuilder()
            .Append("--------------------\n")
            .Append("USER_ID:").Append(details.UserId).Append('\n')
            .Append("VERSION:").Append(details.Version).Append('\n')
            .Append("DEVICEID:").Append(details.DeviceId).Append('\n')
            .Append("COUNTRY:").Append(details.Country).Append('\n')
            .Append("LANGUAGE:").Append(details.Language).Append('\n')
            .Append("Platform:").Append(details.Platform).Append('\n');
        var text = block + "\n" + body;
        return "mailto:" + string.Join(",", toEmails) + "?subject=" + EngineExtension.EscapeURL(subject)
            + "&body=" + EngineExtension.EscapeURL(text);
    }
}
