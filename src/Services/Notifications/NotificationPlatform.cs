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
/// permission the player gives or refuses in a dialog window (remembered for the run). A desktop lets
/// an app post notifications unless told otherwise, so the dialog only asks once posting is off.
/// </summary>
public sealed class DesktopNotificationPlatform : INotificationPlatform
{
    private readonly World _world;
    private readonly Dictionary<string, NotificationChannel> _channels = new(StringComparer.Ordinal);
    private bool _granted;
    private bool _refused;

    private readonly PlatformText _text;

    public DesktopNotificationPlatform(World world, int sdkLevel = 33, PlatformText? text = null, bool postingAllowed = true)
    {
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
        Dialog?.Node.Destroy();
        Dialog = PermissionDialog.Open(_world, granted =>
        {
            _granted = granted;
            _refused = !granted;
            Dialog = null;
            answer(granted);
        }, _text);
    }

    public void RegisterChannel(NotificationChannel channel) => _channels[channel.Id] = channel;
}

/// <summary>The platform's "allow notifications?" dialog.</summary>
public sealed class PermissionDialog : Component
{
    public const string RootName = "NotificationPermissionDialog";
    private Action<bool>? _answer;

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
        Button(card, "Allow", t.Get("noti_permission_allow", "Allow"), new Vector2(0.05f, 0.08f), new Vector2(0.48f, 0.4f), new Color4(0.2f, 0.5f, 0.85f),
            () => dialog.Answer(true), t);
        Button(card, "Deny", t.Get("noti_permission_deny", "Don't allow"), new Vector2(0.52f, 0.08f), new Vector2(0.95f, 0.4f),
            new Color4(0.55f, 0.55f, 0.6f), () => dialog.Answer(false), t);
        return dialog;
    }

    private static void Button(Node parent, string name, string text, Vector2 min, Vector2 max, Color4 color, Action click, PlatformText style)
    {
        var button = SimulatedAdOverlay.Box(parent, name, color);
        SimulatedAdOverlay.Place(button, min, max);
        SimulatedAdOverlay.Text(button, "Label", text, 42, Color4.White, 0f, 1f, style);
        button.AddComponent<Engine.UI.Controls.Button>().OnClick.AddListener(click);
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
