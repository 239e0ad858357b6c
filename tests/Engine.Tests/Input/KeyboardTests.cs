/*
 * Checks that key presses and typed text last for one host step, by having a probe component read
 * the Keyboard service during its update and comparing what it saw step by step.
 */
using Engine.Input;

namespace Engine.Tests.Input;

public class KeyboardTests
{
    [Fact]
    public void Key_is_pressed_for_exactly_the_frame_after_it_arrives()
    {
        using var f = new UiFixture();
        var keyboard = f.World.GetOrAddService(Keyboard.Install);
        // Asking again must return the same instance, or readers would watch separate key states.
        Assert.Same(keyboard, f.World.GetOrAddService(Keyboard.Install));

        var seen = new List<(bool back, bool enter)>();
        var probe = f.World.CreateRoot("Probe").AddComponent<KeyProbe>();
        // One entry per step: nothing, Escape, nothing again, then both keys that were queued
        // before the same step.
        probe.Frame = () => seen.Add((keyboard.BackPressed, keyboard.WasPressed(KeyCode.Enter)));

        f.Host.Step();
        f.Host.Key(KeyCode.Escape);
        f.Host.Step();
        f.Host.Step();
        f.Host.Key(KeyCode.Enter);
        f.Host.Key(KeyCode.Escape);
        f.Host.Step();

        Assert.Equal(new[] { (false, false), (true, false), (false, false), (true, true) }, seen);
    }

    [Fact]
    public void Typed_text_is_there_for_one_frame_without_control_characters()
    {
        using var f = new UiFixture();
        var keyboard = f.World.GetOrAddService(Keyboard.Install);
        var seen = new List<string>();
        var probe = f.World.CreateRoot("Probe").AddComponent<KeyProbe>();
        probe.Frame = () => seen.Add(keyboard.TypedThisFrame);

        f.Host.Input.PushText("ab\n");
        f.Host.Input.PushText("\u00e9\t");
        f.Host.Step();
        f.Host.Step();

        // Both pushes are joined in order, newline and tab are dropped, and the second step starts
        // empty.
        Assert.Equal(["ab\u00e9", ""], seen);
    }

    private sealed class KeyProbe : Engine.Scene.Component
    {
        public Action? Frame;
        protected internal override void OnUpdate() => Frame?.Invoke();
    }
}
