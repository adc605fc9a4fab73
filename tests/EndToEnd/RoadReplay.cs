using System.Globalization;
using System.Text;
using Engine;

namespace EndToEnd;

// A road's recorded input (tests/EndToEnd/Roads/NAME.replay): one input replay file, as the program's
// --replay plays it from the first frame, cut into steps by lines "# step NAME". A test plays each
// step once the screen it starts on stands, its frames counted from the step's first event, so a
// slow start or a slow reply on a busy machine only waits longer and never clicks too early.
public sealed class RoadReplay
{
    public static readonly string Folder = Path.Combine(AppContext.BaseDirectory, "Roads");

    private readonly Dictionary<string, string> steps;

    private RoadReplay(string name, Dictionary<string, string> steps) => (Name, this.steps) = (name, steps);

    public string Name { get; }

    public IReadOnlyCollection<string> Steps => steps.Keys;

    public static RoadReplay Load(string name)
    {
        var path = Path.Combine(Folder, name + ".replay");
        var text = File.ReadAllText(path);
        // The whole file is a valid replay for the program.
        _ = InputReplay.Parse(text, name);
        var steps = new Dictionary<string, string>();
        string? step = null;
        StringBuilder? lines = null;
        var first = 0;
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            var trimmed = raw.Trim();
            if (trimmed.StartsWith("# step ", StringComparison.Ordinal))
            {
                if (step is not null) steps.Add(step, lines!.ToString());
                (step, lines, first) = (trimmed["# step ".Length..].Trim(), new StringBuilder(), 0);
                continue;
            }
            var line = trimmed.Split('#')[0].Trim();
            if (line.Length == 0 || step is null) continue;
            var space = line.IndexOf(' ', StringComparison.Ordinal);
            var frame = int.Parse(line[..space], CultureInfo.InvariantCulture);
            if (first == 0) first = frame;
            lines!.Append((frame - first + 1).ToString(CultureInfo.InvariantCulture)).Append(line[space..]).Append('\n');
        }
        if (step is not null) steps.Add(step, lines!.ToString());
        return new RoadReplay(name, steps);
    }

    public InputReplay Step(string name) =>
        InputReplay.Parse(steps.TryGetValue(name, out var text) ? text : throw new KeyNotFoundException($"{Name}.replay has no step {name}."), Name + ":" + name);
}
