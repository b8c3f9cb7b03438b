using SpiritLevel.Desktop.Scripting;

namespace SpiritLevel.Tests.App;

public class ScriptParserTests
{
    [Theory]
    [InlineData("x press A", "frame number")]
    [InlineData("-1 back", "frame number")]
    [InlineData("3", "command after the frame")]
    [InlineData("3 press", "path")]
    [InlineData("3 back now", "no arguments")]
    [InlineData("3 quit 1", "no arguments")]
    [InlineData("3 accel 1 2", "three numbers")]
    [InlineData("3 accel 1 2 NaN", "three numbers")]
    [InlineData("3 pose Sideways", "FaceUp")]
    [InlineData("3 dump", "file name")]
    [InlineData("3 shot", "PNG")]
    [InlineData("3 jump", "unknown command")]
    [InlineData("3 click 10", "two numbers")]
    [InlineData("3 click 10 y", "two numbers")]
    [InlineData("3 click 10 20 30", "two numbers")]
    [InlineData("3 wheel 10 20", "notches")]
    [InlineData("3 wheel 10 20 down", "notches")]
    public void A_bad_line_names_the_file_the_line_and_what_was_expected(string line, string expected)
    {
        var e = Assert.Throws<ScriptException>(() => ScriptParser.Parse(["# header", "", line], "run.txt"));
        Assert.StartsWith("run.txt:3: ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Commands_come_out_in_frame_order_with_comments_dropped()
    {
        var commands = ScriptParser.Parse(
        [
            "20 quit",
            "5 press OptionCanvas/SettingsButtonPanel   # open the settings",
            "5 accel 0 -1 0.5",
            "0 pose PortraitUp",
            "7 shot out file.png",
            "9 click 412.5 30",
        ], "s");
        Assert.Equal([0, 5, 5, 7, 9, 20], commands.Select(c => c.Frame));
        Assert.Equal((ScriptVerb.Click, 412.5f, 30f), (commands[4].Verb, commands[4].Sample.X, commands[4].Sample.Y));
        Assert.Equal("OptionCanvas/SettingsButtonPanel", commands[1].Argument);
        Assert.Equal(new System.Numerics.Vector3(0, -1, 0.5f), commands[2].Sample);
        Assert.Equal("out file.png", commands[3].Argument);
        Assert.Equal(ScriptVerb.Quit, commands[5].Verb);
    }

    [Theory]
    [InlineData("back", "Back")]
    [InlineData("pause", "Pause")]
    [InlineData("turn", "Turn")]
    [InlineData("quit", "Quit")]
    public void A_command_without_arguments_is_the_verb_it_names(string verb, string expectedName)
    {
        var expected = Enum.Parse<ScriptVerb>(expectedName);
        var command = Assert.Single(ScriptParser.Parse([$"4 {verb}"], "s"));
        Assert.Equal((4, expected, ""), (command.Frame, command.Verb, command.Argument));
    }
}
