using System.Globalization;

namespace Engine;

// Recorded input played back frame by frame, so a drag, a pinch or a tap runs without a person.
// A text file, one event a line, "#" starts a comment; frames count from 1 (the first frame played):
//   <frame> move <x> <y>        pointer to pixels from the top-left corner
//   <frame> press|release [b]   mouse button (0 left, 1 right, 2 middle)
//   <frame> scroll <notches>    wheel (positive away from the user)
//   <frame> keydown|keyup <key> a KeyCode name (Q, LeftControl ...)
//   <frame> type <text>         typed text (the rest of the line)
// Events of one frame apply in file order before that frame; while a replay plays the real devices are ignored.
public sealed class InputReplay
{
    private readonly List<(int Frame, Action<Core.RawInput> Apply)> events;
    private int next;

    private InputReplay(List<(int, Action<Core.RawInput>)> events) => this.events = events;

    public int FramesPlayed { get; private set; }

    public bool Finished => next >= events.Count;

    public static InputReplay Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path), Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{path}: cannot read the input replay ({e.Message}).", e);
        }
    }

    public static InputReplay Parse(string text, string name = "replay")
    {
        var events = new List<(int, Action<Core.RawInput>)>();
        var lineNo = 0;
        var lastFrame = 0;
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            lineNo++;
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            FormatException Bad(string why) => new($"{name} line {lineNo}: {why} (\"{raw.Trim()}\").");
            if (parts.Length < 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame) || frame < 1)
                throw Bad("a line is a frame number from 1 and an event");
            if (frame < lastFrame) throw Bad("frames must not go back");
            lastFrame = frame;
            float Number(int i) => parts.Length > i && float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
                ? v : throw Bad($"{parts[1]} needs a number");
            int Button() => parts.Length < 3 ? 0 : int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var b) && b is >= 0 and < 3
                ? b : throw Bad("a button is 0, 1 or 2");
            KeyCode Key() => parts.Length == 3 && Enum.TryParse<KeyCode>(parts[2], false, out var k) && Enum.IsDefined(k) && !char.IsDigit(parts[2][0])
                ? k : throw Bad("a key is a KeyCode name such as Q or LeftControl");
            Action<Core.RawInput> apply = parts[1] switch
            {
                "move" when parts.Length == 4 => Move(Number(2), Number(3)),
                "press" => PressAction(Button(), true),
                "release" => PressAction(Button(), false),
                "scroll" when parts.Length == 3 => Scroll(Number(2)),
                "keydown" => KeyAction(Key(), true),
                "keyup" => KeyAction(Key(), false),
                "type" => TypeAction(line[(line.IndexOf("type", StringComparison.Ordinal) + 4)..].TrimStart()),
                _ => throw Bad("events are move x y, press b, release b, scroll n, keydown key, keyup key, type text"),
            };
            events.Add((frame, apply));
        }
        return new InputReplay(events);
    }

    private static Action<Core.RawInput> Move(float x, float y) => r => r.pointer = new Vector2(x, y);
    private static Action<Core.RawInput> PressAction(int b, bool down) => r => r.SetButton(b, down);
    private static Action<Core.RawInput> Scroll(float n) => r => r.scroll += new Vector2(0f, n);
    private static Action<Core.RawInput> TypeAction(string text) => r => r.typed.Append(text);

    private static Action<Core.RawInput> KeyAction(KeyCode key, bool down) => r =>
    {
        if (down) r.keys.Add(key);
        else r.keys.Remove(key);
    };

    // Applies the events of the next frame.
    internal void ApplyNextFrame(Core.RawInput raw)
    {
        FramesPlayed++;
        while (next < events.Count && events[next].Frame <= FramesPlayed) events[next++].Apply(raw);
    }
}
