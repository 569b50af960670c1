using System.Numerics;
using BossBash.Engine.Core;
using BossBash.Engine.Inputs;
using BossBash.Testing;

namespace BossBash.Engine.Tests.Inputs;

public sealed class InputTests : IDisposable
{
    private readonly EngineLoop _engine = new();
    private readonly ScriptedInputDevice _device = new();

    public InputTests() => Input.Device = _device;

    public void Dispose() => _engine.Dispose();

    private (bool Pressed, bool Held, bool Released) Frame()
    {
        _engine.RunFrame(1f / 60f);
        return (Input.PrimaryPressed, Input.PrimaryHeld, Input.PrimaryReleased);
    }

    [Fact]
    public void A_press_is_seen_for_one_frame_held_until_release_and_the_release_for_one_frame()
    {
        _device.Press(new Vector2(10, 20));
        Assert.Equal((true, true, false), Frame());
        Assert.Equal(new Vector2(10, 20), Input.PointerPosition);
        Assert.Equal((false, true, false), Frame());
        _device.MoveTo(new Vector2(30, 40));
        Assert.Equal((false, true, false), Frame());
        Assert.Equal(new Vector2(30, 40), Input.PointerPosition);
        _device.Release();
        Assert.Equal((false, false, true), Frame());
        Assert.Equal((false, false, false), Frame());
        _device.Click(new Vector2(5, 5)); // down and up within one frame
        Assert.Equal((true, false, true), Frame());
    }

    [Fact]
    public void Wheel_notches_add_up_within_a_frame_and_last_one_frame()
    {
        Input.InjectScroll(1f);
        Input.InjectScroll(2f);
        Frame();
        Assert.Equal(3f, Input.ScrollDelta);
        Frame();
        Assert.Equal(0f, Input.ScrollDelta);
    }

    [Fact]
    public void Keys_go_down_stay_held_and_come_up()
    {
        _device.KeyDown(Key.F1);
        Frame();
        Assert.True(Input.GetKeyDown(Key.F1));
        Assert.True(Input.GetKey(Key.F1));
        Frame();
        Assert.False(Input.GetKeyDown(Key.F1));
        Assert.True(Input.GetKey(Key.F1));
        _device.KeyUp(Key.F1);
        Frame();
        Assert.True(Input.GetKeyUp(Key.F1));
        Assert.False(Input.GetKey(Key.F1));
        _device.TapKey(Key.Space);
        Frame();
        Assert.True(Input.GetKeyDown(Key.Space) && Input.GetKeyUp(Key.Space));
        Frame();
        Assert.False(Input.GetKey(Key.Space));
    }

    [Fact]
    public void Injected_presses_and_releases_reach_exactly_the_next_frame_alongside_the_device()
    {
        _device.Press(new Vector2(1, 1));
        Frame();
        Input.InjectRelease();
        Input.InjectPress(new Vector2(300, 200));
        var f = Frame();
        Assert.True(f.Pressed && f.Released);
        Assert.Equal(new Vector2(300, 200), Input.PointerPosition);
        Assert.False(Frame().Pressed);
    }
}
