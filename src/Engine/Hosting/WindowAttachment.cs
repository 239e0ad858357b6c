namespace Engine.Hosting;

/// <summary>
/// Something that lives as long as the window's native context, such as the audio device: attached
/// once the window is open, detached before it closes (in reverse order of attaching).
/// </summary>
public interface IWindowAttachment
{
    void Attach(WindowHost host);
    void Detach(WindowHost host);
}
