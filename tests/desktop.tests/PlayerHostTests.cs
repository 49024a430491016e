/*
 * Plays the scene with timed key, mouse, focus and touch options on the host's command line, then
 * reads the outcome from the report's player section. Player checks the exit code and unpacks that
 * section, and AssertWalkedTurnedAndBit applies the same walk checks to a headless and a windowed
 * run. The reported state is the one at the end of the run, so each script's times must be read
 * against its --seconds value.
 */
using System.Numerics;
using System.Text.Json.Nodes;

namespace Evosaur.Desktop.Tests;

/// <summary>The play scene driven through the host's own input path: scripted keys and mouse motion on the real devices.</summary>
public class PlayerHostTests
{
    /// <summary>
    /// W is held from second 1 to 4 and J from 4.5 to 5.5. Two mouse moves of 400 units come at 2
    /// and 2.2, in mid-walk, so the path begins straight and then bends.
    /// </summary>
    private const string Walk = "--keys \"W@1-4;J@4.5-5.5\" --mouse \"400,0@2;400,0@2.2\"";

    private static (Vector3 Spawn, Vector3 At, float Yaw, JsonNode Player) Player(HostProcess.Result r)
    {
        Assert.True(r.ExitCode == 0, r.Output);
        var p = r.Report!["player"]!;
        Vector3 V(JsonNode n) => new((float)n[0]!, (float)n[1]!, (float)n[2]!);
        return (V(p["spawn"]!), V(p["position"]!), (float)p["yaw"]!, p);
    }

    /// <param name="slowFrames">A window under load runs fewer game seconds than real ones, so it walks and turns less.</param>
    private static void AssertWalkedTurnedAndBit(HostProcess.Result r, bool slowFrames = false)
    {
        var (spawn, at, yaw, p) = Player(r);
        Assert.Equal(0, (int)r.Report!["log"]!["error"]!);
        var moved = at - spawn;
        // Drops the height, so sliding down or climbing a slope does not count as walking.
        moved.Y = 0f;
        Assert.True(moved.Length() > (slowFrames ? 2f : 4f), $"the dinosaur moved only {moved.Length()} m");
        // The mouse turned the camera 80° to the right; walking follows the camera.
        Assert.InRange(yaw, slowFrames ? 10f : 40f, 120f);
        Assert.True(moved.X > (slowFrames ? 0.2f : 1f), $"the walk did not bend right: {moved}");
        // 500 steps last 10 seconds at 50 per second, so the state still holds when the 7-second
        // run ends.
        Assert.Equal("Hunt", (string)p["behavior"]!); // the bite at 4.5 s keeps hunting for 500 steps
        Assert.Equal("Keyboard", (string)p["inputMode"]!);
    }

    [Fact]
    public void Headless_keys_and_mouse_walk_turn_and_bite()
    {
        var dir = HostProcess.NewWorkDir();
        AssertWalkedTurnedAndBit(HostProcess.Run($"--headless --scene 2 --seconds 7 {Walk} --report report.json --data-dir \"{dir}\"", dir, 240));
    }

    [DisplayFact]
    public void In_the_window_keys_and_mouse_walk_turn_and_bite()
    {
        var dir = HostProcess.NewWorkDir();
        AssertWalkedTurnedAndBit(HostProcess.Run($"--scene 2 --seconds 7 {Walk} --screenshot shot.png --report report.json --data-dir \"{dir}\"", dir, 240), slowFrames: true);
        Assert.True(File.Exists(Path.Combine(dir, "shot.png")));
    }

    /// <summary>
    /// J is scripted until second 6 but the run ends at 5, so the key is still held at the end.
    /// Without a focus loss the attack button must be reported down; with focus lost from second 3
    /// it must be released, and the cursor with it. The first case proves that the second does not
    /// pass merely because the key never registered.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("--unfocus \"3-6\"", false)]
    public void A_key_held_while_the_window_loses_focus_does_not_stay_pressed(string unfocus, bool pressed)
    {
        var dir = HostProcess.NewWorkDir();
        var r = HostProcess.Run($"--headless --scene 2 --seconds 5 --keys \"J@1-6\" {unfocus} --report report.json --data-dir \"{dir}\"", dir, 240);
        var (_, _, _, p) = Player(r);
        Assert.Equal(0, (int)r.Report!["log"]!["error"]!);
        var down = p["buttonsDown"]!.AsArray().Select(n => (string)n!).ToList();
        Assert.Equal(pressed, down.Contains("Attack"));
        Assert.Equal(pressed, (bool)p["cursorCaptured"]!);
    }

    [Fact]
    public void Touch_play_starts_in_joystick_mode()
    {
        var dir = HostProcess.NewWorkDir();
        var r = HostProcess.Run($"--headless --touch --scene 2 --seconds 3 --report report.json --data-dir \"{dir}\"", dir, 240);
        var (_, _, _, p) = Player(r);
        // No key or mouse script is given, so the mode comes from --touch alone.
        Assert.Equal("Joystick", (string)p["inputMode"]!);
        Assert.Equal(1, (int)p["level"]!);
    }
}
