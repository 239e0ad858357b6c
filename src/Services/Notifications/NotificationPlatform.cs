using System.Numerics;
using Engine.Scene;
using Engine.UI;
using Services.Ads;

namespace Services.Notifications;

/// <summary>A push channel as the platform registers it.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance);

/// <summary>
/// The notification side of the platform: its system level, the local-notifications package's state of
/// the post permission, the runtime permission dialog and the channel registry.
/// </summary>
public interface INotificationPlatform
{
    /// <summary>The system level in the place of Android's SDK level; reading may throw.</summary>
    int SdkLevel { get; }

    /// <summary>The package's view: the user allows notifications to be posted.</summary>
    bool PostAllowed { get; }

    /// <summary>The runtime permission was already given.</summary>
    bool IsPermissionAuthorised(string permission);

    /// <summary>Opens the permission dialog; the answer comes back on the main loop (true granted).</summary>
    void RequestPermission(string permission, Action<bool> answer);

    void RegisterChannel(NotificationChannel channel);
}

/// <summary>
/// The desktop's notification platform: a system level, a list of registered channels, and a
/// permission the player gives or refuses in a dialog window. With an <see cref="AnswerFile"/> the
/// answer is kept across runs: a first start is undetermined and asks once, a later one answers as the
/// player did, without a dialog.
/// </summary>
public sealed class DesktopNotificationPlatform : INotificationPlatform
{
    private readonly World _world;
    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private bool _granted;
    private bool _refused;

    private readonly PlatformText _text;

    private readonly CallbackThread? _callbacks;

    /// <param name="callbacks">The thread the dialog's answer comes from, as the platform's does; the main loop when null.</param>
    /// <summary>The system level the desktop answers with: a current platform, with channels and the runtime permission.</summary>
    public const int DesktopLevel = 34;

    public const string AnswerFileName = "notification_permission.txt";
    public const string Granted = "granted", Denied = "denied";

    private string? _answerFile;

    /// <summary>The file the player's answer is kept in ("granted" or "denied"); read when set.</summary>
    public string? AnswerFile
    {
        get => _answerFile;
        init
        {
            _answerFile = value;
            string? kept = null;
            try { if (value != null && File.Exists(value)) kept = File.ReadAllText(value).Trim(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Engine.Logging.Logger.Warning("[Noti] the kept answer does not read: " + e.Message); }
            if (kept == Granted) _granted = true;
            else if (kept == Denied) { _granted = false; _refused = true; }
        }
    }

    public DesktopNotificationPlatform(World world, int sdkLevel = 33, PlatformText? text = null, bool postingAllowed = true, CallbackThread? callbacks = null)
    {
        _callbacks = callbacks;
        _world = world ?? throw new ArgumentNullException(nameof(world));
        SdkLevel = sdkLevel;
        _text = text ?? PlatformText.English;
        _granted = postingAllowed;
    }

    public int SdkLevel { get; }
    /// <summary>Below level 33 there is no runtime permission: posting is allowed unless refused in a dialog.</summary>
    public bool PostAllowed => _granted || (SdkLevel < 33 && !_refused);
    public IReadOnlyCollection<NotificationChannel> Channels => _channels.Values;
    public PermissionDialog? Dialog { get; private set; }

    public bool IsPermissionAuthorised(string permission) => _granted;

    public void RequestPermission(string permission, Action<bool> answer)
    {
        if (_refused && _answerFile != null)
        {
            // Refused on an earlier start: the platform does not ask again.
            Answer(answer, false);
            return;
        }
        Dialog?.Node.Destroy();
        Dialog = PermissionDialog.Open(_world, granted =>
        {
            _granted = granted;
            _refused = !granted;
            Dialog = null;
            Keep(granted);
            Answer(answer, granted);
        }, _text);
    }

    private void Answer(Action<bool> answer, bool granted)
    {
        if (_callbacks != null) _callbacks.Post(() => answer(granted));
        else answer(granted);
    }

    private void Keep(bool granted)
    {
        if (_answerFile == null) return;
        try { Engine.Storage.AtomicFile.WriteAllText(_answerFile, granted ? Granted : Denied); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Engine.Logging.Logger.Error("[Noti] the answer could not be kept: " + e.Message); }
    }

    public void RegisterChannel(NotificationChannel channel) => _channels[channel.Id] = channel;
}

/// <summary>The platform's "allow notifications?" dialog.</summary>
public sealed class PermissionDialog : Component
{
    public const string RootName = "NotificationPermissionDialog";
    private Action<bool>? _answer;

    /// <summary>The button that grants the permission.</summary>
    public Node? AllowButton { get; private set; }

    public static PermissionDialog Open(World world, Action<bool> answer, PlatformText? text = null)
    {
        var t = text ?? PlatformText.English;
        var root = world.CreateRoot(RootName);
        root.AddComponent<Canvas>().SortOrder = SimulatedAdOverlay.SortOrder + 1;
        root.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        var dialog = root.AddComponent<PermissionDialog>();
        dialog._answer = answer;
        SimulatedAdOverlay.Box(root, "Shade", new Color4(0, 0, 0, 0.6f)).Rect.Stretch();
        var card = SimulatedAdOverlay.Box(root, "Card", new Color4(0.96f, 0.96f, 0.98f));
        SimulatedAdOverlay.Place(card, new Vector2(0.1f, 0.38f), new Vector2(0.9f, 0.62f));
        SimulatedAdOverlay.Text(card, "Title", t.Get("noti_permission_title", "Allow Puzzle Game to send you notifications?"), 46,
                new Color4(0.1f, 0.1f, 0.15f), 0.55f, 0.95f, t)
            .GetComponent<Label>()!.HorizontalOverflow = Engine.Text.HorizontalOverflow.Wrap;
        dialog.AllowButton = Button(card, "Allow", t.Get("noti_permission_allow", "Allow"), new Vector2(0.05f, 0.08f), new Vector2(0.48f, 0.4f), new Color4(0.2f, 0.5f, 0.85f),
            () => dialog.Answer(true), t);
        Button(card, "Deny", t.Get("noti_permission_deny", "Don't allow"), new Vector2(0.52f, 0.08f), new Vector2(0.95f, 0.4f),
            new Color4(0.55f, 0.55f, 0.6f), () => dialog.Answer(false), t);
        return dialog;
    }

    private static Node Button(Node parent, string name, string text, Vector2 min, Vector2 max, Color4 color, Action click, PlatformText style)
    {
        var button = SimulatedAdOverlay.Box(parent, name, color);
        SimulatedAdOverlay.Place(button, min, max);
        SimulatedAdOverlay.Text(button, "Label", text, 42, Color4.White, 0f, 1f, style);
        button.AddComponent<Engine.UI.Controls.Button>().OnClick.AddListener(click);
        return button;
    }

    public void Answer(bool granted)
    {
        var answer = _answer;
        if (answer == null) return;
        _answer = null;
        Node.Destroy();
        answer(granted);
    }
}
