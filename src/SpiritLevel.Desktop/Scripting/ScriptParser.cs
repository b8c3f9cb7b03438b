using System.Globalization;
using System.Numerics;

namespace SpiritLevel.Desktop.Scripting;

internal enum ScriptVerb { Press, Click, Wheel, Back, Key, Accel, Pause, Dump, Pose, Turn, Shot, Quit }

/// <summary>One line of a script (played headless or in the window): what happens at which main-screen frame.</summary>
internal sealed record ScriptCommand(int Frame, ScriptVerb Verb, int Line, string Argument = "", Vector3 Sample = default);

/// <summary>A script line that does not parse.</summary>
internal sealed class ScriptException : Exception
{
    public ScriptException(string message) : base(message) { }
}

/// <summary>
/// Scripts: one command a line, "FRAME press PATH", "FRAME click X Y" (window pixels), "FRAME back", "FRAME accel X Y Z",
/// "FRAME key NAME" (a key press, named as the README's key table names it),
/// "FRAME pause", "FRAME dump FILE", "FRAME pose NAME", "FRAME turn", "FRAME shot FILE" (a PNG of
/// the window, window mode only), "FRAME quit"; "#" starts a comment.
/// </summary>
internal static class ScriptParser
{
    private static readonly string[] PoseNames = ["FaceUp", "LandscapeLeft", "LandscapeRight", "PortraitUp", "PortraitDown"];

    public static IReadOnlyList<ScriptCommand> ParseFile(string path)
    {
        var lines = new List<string>();
        try
        {
            InputFiles.ReadLines(path, InputLimits.Script, (_, text) => lines.Add(text));
        }
        catch (InputException e)
        {
            throw new ScriptException($"cannot use the script: {e.Message}");
        }
        return Parse(lines, path);
    }

    /// <summary>Parses every line; the first bad one throws with the file and line number. Commands come out ordered by frame, then line.</summary>
    public static IReadOnlyList<ScriptCommand> Parse(IReadOnlyList<string> lines, string fileName)
    {
        var commands = new List<ScriptCommand>();
        for (int i = 0; i < lines.Count; i++)
        {
            string text = lines[i];
            int hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            text = text.Trim();
            if (text.Length == 0) continue;
            commands.Add(ParseLine(text, i + 1, fileName));
        }
        return commands.OrderBy(c => c.Frame).ThenBy(c => c.Line).ToList();
    }

    private static ScriptCommand ParseLine(string text, int line, string file)
    {
        string[] parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        string where = $"{file}:{line}";
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
            throw new ScriptException($"{where}: expected a frame number (0 or more) first, found \"{parts[0]}\"");
        if (parts.Length < 2) throw new ScriptException($"{where}: expected a command after the frame number (press, click, wheel, back, key, accel, pause, dump, pose, turn, shot, quit)");
        string verb = parts[1];
        string rest = parts.Length > 2 ? text[(text.IndexOf(parts[1], StringComparison.Ordinal) + verb.Length)..].Trim() : "";
        switch (verb)
        {
            case "press":
                if (rest.Length == 0) throw new ScriptException($"{where}: press needs the path of a control, e.g. \"OptionCanvas/SettingsButtonPanel\"");
                return new ScriptCommand(frame, ScriptVerb.Press, line, rest);
            case "key":
                if (parts.Length != 3 || !KeyStroke.TryParse(parts[2], out _))
                    throw new ScriptException($"{where}: key needs one key name, e.g. \"Space\", \"Ctrl+C\" or \"Shift+Left\"");
                return new ScriptCommand(frame, ScriptVerb.Key, line, parts[2]);
            case "click":
                if (parts.Length != 4 || !TryFloat(parts[2], out float px) || !TryFloat(parts[3], out float py))
                    throw new ScriptException($"{where}: click needs two numbers X Y in window pixels from the top-left corner, e.g. \"click 400 240\"");
                return new ScriptCommand(frame, ScriptVerb.Click, line, Sample: new Vector3(px, py, 0));
            case "wheel":
                if (parts.Length != 5 || !TryFloat(parts[2], out float wx) || !TryFloat(parts[3], out float wy) || !TryFloat(parts[4], out float notches))
                    throw new ScriptException($"{where}: wheel needs X Y in window pixels and the notches turned (negative scrolls down), e.g. \"wheel 640 400 -5\"");
                return new ScriptCommand(frame, ScriptVerb.Wheel, line, Sample: new Vector3(wx, wy, notches));
            case "back" or "pause" or "turn" or "quit":
                if (parts.Length > 2) throw new ScriptException($"{where}: {verb} takes no arguments");
                var bare = verb switch { "back" => ScriptVerb.Back, "pause" => ScriptVerb.Pause, "turn" => ScriptVerb.Turn, _ => ScriptVerb.Quit };
                return new ScriptCommand(frame, bare, line);
            case "shot":
                if (rest.Length == 0) throw new ScriptException($"{where}: shot needs a PNG file name");
                return new ScriptCommand(frame, ScriptVerb.Shot, line, rest);
            case "dump":
                if (rest.Length == 0) throw new ScriptException($"{where}: dump needs a file name (or - for standard output)");
                return new ScriptCommand(frame, ScriptVerb.Dump, line, rest);
            case "pose":
                if (parts.Length != 3 || Array.IndexOf(PoseNames, parts[2]) < 0)
                    throw new ScriptException($"{where}: pose needs one of {string.Join(", ", PoseNames)}");
                return new ScriptCommand(frame, ScriptVerb.Pose, line, parts[2]);
            case "accel":
                if (parts.Length != 5 || !TryFloat(parts[2], out float x) || !TryFloat(parts[3], out float y) || !TryFloat(parts[4], out float z))
                    throw new ScriptException($"{where}: accel needs three numbers X Y Z in g, e.g. \"accel 0 -1 0\"");
                return new ScriptCommand(frame, ScriptVerb.Accel, line, Sample: new Vector3(x, y, z));
            default:
                throw new ScriptException($"{where}: unknown command \"{verb}\" (expected press, click, wheel, back, key, accel, pause, dump, pose, turn, shot or quit)");
        }
    }

    private static bool TryFloat(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);
}
