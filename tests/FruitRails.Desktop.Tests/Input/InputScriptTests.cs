/*
 * Checks input scripts from text to effect: InputScript.Parse turns lines into events sorted by
 * frame, and InputPlayer.Apply plays the events of the frame it is given. Pointer, key, controller
 * and preference events act on the headless runtime, while resize, screenshot, quit and memory
 * requests go to the IScriptHost, here a RecordingHost that only notes them. The playing tests
 * call Apply with rising frame numbers and Step between them, so that pressed and released edges
 * belong to one frame.
 */
using System.Numerics;
using FruitRails.Desktop.Input;
using FruitRails.Engine.Hosting;
using Xunit;

namespace FruitRails.Desktop.Tests.Input;

public sealed class InputScriptTests
{
    [Fact]
    public void A_script_reads_into_events_ordered_by_frame_keeping_file_order_within_a_frame()
    {
        IReadOnlyList<InputEvent> events = InputScript.Parse("""
            # a tap, a key and a look
            frame 31 release 640 360
            frame 30 press 640 360   # down first

            frame 31 key Escape
            frame 40 press world -1.5 2.25
            frame 41 scroll -2
            frame 50 resize 800 600
            frame 50 screenshot out/a.png
            FRAME 60 QUIT
            frame 61 pref cfg_current_level 49
            frame 61 scene main_landscape_en
            frame 62 memory minute-1
            """);

        Assert.Equal(
            [
                new InputEvent(30, InputAction.Press, 640, 360, Line: 3),
                new InputEvent(31, InputAction.Release, 640, 360, Line: 2),
                new InputEvent(31, InputAction.Key, Argument: "Escape", Line: 5),
                new InputEvent(40, InputAction.Press, -1.5f, 2.25f, World: true, Line: 6),
                new InputEvent(41, InputAction.Scroll, -2, Line: 7),
                new InputEvent(50, InputAction.Resize, 800, 600, Line: 8),
                new InputEvent(50, InputAction.Screenshot, Argument: "out/a.png", Line: 9),
                new InputEvent(60, InputAction.Quit, Line: 10),
                new InputEvent(61, InputAction.Pref, 49, Argument: "cfg_current_level", Line: 11),
                new InputEvent(61, InputAction.Scene, Argument: "main_landscape_en", Line: 12),
                new InputEvent(62, InputAction.Memory, Argument: "minute-1", Line: 13),
            ],
            events);
    }

    /// <summary>
    /// Each row breaks one rule: the line's shape, the frame number (which starts at 1, so 0 is
    /// refused), the action's name, its argument count, or the type or range of an argument.
    /// </summary>
    [Theory]
    [InlineData("press 1 2", "1: expected 'frame N")]
    [InlineData("frame x press 1 2", "'x' is not a frame number")]
    [InlineData("frame 0 press 1 2", "is not a frame number")]
    [InlineData("frame 3 jump", "unknown action 'jump'")]
    [InlineData("frame 3 press 1", "takes 2 argument(s), got 1")]
    [InlineData("frame 3 press one 2", "'one' is not a number")]
    [InlineData("frame 3 key", "takes 1 argument(s), got 0")]
    [InlineData("frame 3 resize 10 10", "at least 64")]
    [InlineData("frame 3 pad Z", "'Z' is not a controller button")]
    [InlineData("frame 3 stick 0 1.5", "a stick axis lies in [-1, 1]")]
    [InlineData("frame 3 pref level", "takes 2 argument(s), got 1")]
    [InlineData("frame 3 pref level x", "'x' is not a number")]
    public void A_bad_line_is_refused_with_where_and_why(string line, string message)
    {
        // The comment put in front makes the bad line number 2, which shows that skipped lines
        // still count in the reported position.
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse("# first\n" + line, "script.txt"));

        Assert.Contains("script.txt:2", ex.Message, StringComparison.Ordinal);
        // The first row's text starts with "1: ", which is cut off before comparing because the
        // reported line is 2; the other rows have nothing to cut.
        Assert.Contains(message.Replace("1: ", "", StringComparison.Ordinal), ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Playing_feeds_the_pointer_and_keys_on_their_frames_and_asks_the_window_for_the_rest()
    {
        using var host = new HeadlessHost();
        var window = new RecordingHost();
        var player = new InputPlayer(InputScript.Parse("""
            frame 1 press world 0 0
            frame 1 key Space
            frame 2 move 10 20
            frame 3 release 10 20
            frame 3 resize 640 480
            frame 3 screenshot x.png
            frame 3 quit
            frame 3 pref cfg_current_level 7
            frame 3 scene showcase
            frame 3 memory here
            """));

        // World 0, 0 goes through the camera to a screen position, whereas the later move to 10,
        // 20 is already in screen units.
        player.Apply(1, host.Runtime, window);
        Assert.True(host.Runtime.Pointer.IsDown);
        Assert.Equal(host.Runtime.Camera.WorldToScreen(Vector2.Zero), host.Runtime.Pointer.Position);
        Assert.True(host.Runtime.Keys.IsDown("Space"));
        host.Step();

        // No event releases Space: a key action is a tap, down on its own frame and up at the next
        // Apply.
        player.Apply(2, host.Runtime, window);
        Assert.False(host.Runtime.Keys.IsDown("Space"));
        Assert.Equal(new Vector2(10, 20), host.Runtime.Pointer.Position);
        host.Step();

        // All of frame 3 is played in script order, and quit does not cut it short: the preference
        // and the memory report after it still arrive. The preference is written to the runtime
        // and the scene request leaves no entry in Calls. Done turns true once the last event is
        // played.
        player.Apply(3, host.Runtime, window);
        Assert.False(host.Runtime.Pointer.IsDown);
        Assert.Equal(["resize 640x480", "screenshot x.png", "quit", "memory here"], window.Calls);
        Assert.Equal(7, host.Runtime.Preferences.GetInt("cfg_current_level", 0));
        Assert.True(player.Done);
    }

    [Fact]
    public void The_scripts_controller_connects_on_first_use_holds_its_stick_and_goes_away_on_disconnect()
    {
        using var host = new HeadlessHost();
        var window = new RecordingHost();
        var player = new InputPlayer(InputScript.Parse("""
            frame 2 pad A
            frame 2 stick 1 0
            frame 3 paddown RT
            frame 5 padup RT
            frame 6 paddisconnect
            """));
        var pad = host.Runtime.Pad;

        // Frame 1 has no events, so the pad stays unconnected until the first pad action on frame
        // 2.
        player.Apply(1, host.Runtime, window);
        Assert.False(pad.Connected);
        host.Step();
        player.Apply(2, host.Runtime, window);
        Assert.True(pad.JustConnected && host.Runtime.Keys.WasPressed("PadA"));
        Assert.Equal(Vector2.UnitX, pad.LeftStick);
        host.Step();
        // "pad A" was a tap and is up again one frame later, while "paddown RT" holds until its
        // "padup" on frame 5.
        player.Apply(3, host.Runtime, window);
        Assert.False(host.Runtime.Keys.IsDown("PadA"));
        Assert.True(host.Runtime.Keys.WasPressed("PadRT"));
        host.Step();
        // Frame 4 has no events, yet Apply still runs; the trigger and the stick must keep their
        // values through it.
        player.Apply(4, host.Runtime, window);
        Assert.True(host.Runtime.Keys.IsDown("PadRT"));
        Assert.Equal(Vector2.UnitX, pad.LeftStick);
        host.Step();
        player.Apply(5, host.Runtime, window);
        Assert.True(host.Runtime.Keys.WasReleased("PadRT"));
        host.Step();
        // Disconnecting also centres the stick, which no script line had set back from 1, 0.
        player.Apply(6, host.Runtime, window);
        Assert.True(pad.JustDisconnected);
        Assert.Equal((false, Vector2.Zero), (pad.Connected, pad.LeftStick));
    }

    /// <summary>
    /// Notes each request as text in the order it came, so a test can compare the whole sequence,
    /// and a missing or extra call fails it.
    /// </summary>
    private sealed class RecordingHost : IScriptHost
    {
        public List<string> Calls { get; } = [];

        public void Resize(int width, int height) => Calls.Add($"resize {width}x{height}");

        public void Screenshot(string path) => Calls.Add($"screenshot {path}");

        public void Layout(string path) => Calls.Add($"layout {path}");

        public void Quit() => Calls.Add("quit");

        public void ReportMemory(string label) => Calls.Add("memory " + label);
    }
}
