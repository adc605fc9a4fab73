/*
 * Damages sample inputs for the fuzz tests. Mutate copies one sample into a list and calls Apply
 * on it one or more times; each call edits that list in place, so later changes work on the result
 * of earlier ones. One Random is handed down through all of it, so the order and number of draws
 * decide what a seed means: adding a draw or a table entry changes the bytes a recorded seed
 * gives. The text helpers scan bytes, not decoded characters, so they still run when an earlier
 * change has broken the UTF-8.
 */
using System.Buffers.Binary;
using System.Text;

namespace Fuzz.Tests;

// Seeded changes to a valid sample: the same seed gives the same bytes, so a failing case can be replayed.
// Binary changes for every format; text formats also get numbers, strings and values swapped for extreme ones.
public static class Mutator
{
    private static readonly byte[] InterestingBytes = [0x00, 0x01, 0x7F, 0x80, 0xFF, (byte)'<', (byte)'"', (byte)':', (byte)'{', (byte)'['];

    /// <summary>
    /// Held as ulong so one table serves each width: case 6 in Apply writes all eight bytes and
    /// cuts out the part it wants.
    /// </summary>
    private static readonly ulong[] ExtremeNumbers =
        [0, 1, 0x7F, 0xFF, 0x7FFF, 0x8000, 0xFFFF, 0x7FFF_FFFF, 0x8000_0000, 0xFFFF_FFFF, 0x7FFF_FFFF_FFFF_FFFF, ulong.MaxValue];

    /// <summary>
    /// Several sit just past a type's limit: 2147483648 is int.MaxValue + 1, 1e39 is too large for
    /// a float but not a double, and 1e400 is too large for both.
    /// </summary>
    private static readonly string[] ExtremeTexts =
    [
        "-1", "0", "2147483647", "2147483648", "-2147483649", "4294967296", "99999999999999999999", "1e39", "-1e39",
        "1e400", "NaN", "Infinity", "0.5", "-0", "1,2", "", " ", "\0",
    ];

    private static readonly string[] ExtremeStrings =
    [
        "", "..", "../../outside", "/", "\\", "C:\\x", "ui://", "ui://00000000", "%s%n", "\u0000", "\uFFFD", "星",
        "true", "null", "a,b,c", "#GGGGGG", new string('a', 5000),
    ];

    private static readonly string[] ExtremeJsonValues =
        ["null", "[]", "{}", "true", "\"x\"", "1e400", "-1", "99999999999999999999", "[1,2]", "{\"x\":1}", "[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]"];

    /// <summary>
    /// Needs at least one sample, since Next(0) gives 0 and the index then fails; an empty sample
    /// is fine. The caller's arrays stay unchanged because the list is a copy.
    /// </summary>
    public static byte[] Mutate(IReadOnlyList<byte[]> samples, int seed, bool text)
    {
        var random = new Random(seed);
        var data = new List<byte>(samples[random.Next(samples.Count)]);
        // With a MaxMutations of 4 this gives 1 to 4 changes. The result can still equal the
        // sample, as some operations find nothing to act on.
        var count = 1 + random.Next(FuzzBudget.MaxMutations);
        for (var i = 0; i < count; i++)
        {
            // Must match the switch in Apply: binary samples draw cases 0 to 9, text samples also
            // 10 to 13.
            var operations = text ? 14 : 10;
            Apply(random.Next(operations), data, samples, random);
        }
        return [.. data];
    }

    private static void Apply(int operation, List<byte> data, IReadOnlyList<byte[]> samples, Random random)
    {
        // An index inside the data, or 0 when there is none. Cases that need a byte carry a guard,
        // so on an empty list they do nothing.
        var at = data.Count == 0 ? 0 : random.Next(data.Count);
        switch (operation)
        {
            case 0 when data.Count > 0:
                data[at] ^= (byte)(1 << random.Next(8));
                break;
            case 1 when data.Count > 0:
                data[at] = random.Next(2) == 0 ? InterestingBytes[random.Next(InterestingBytes.Length)] : (byte)random.Next(256);
                break;
            case 2:
                data.RemoveRange(at, data.Count - at);
                break;
            case 3:
                data.InsertRange(at, Enumerable.Range(0, 1 + random.Next(16)).Select(_ => (byte)random.Next(256)));
                break;
            case 4 when data.Count > 0:
                {
                    var length = Math.Min(1 + random.Next(256), data.Count - at);
                    // GetRange copies first, so the copy may land inside its own source; Count + 1
                    // also lets it go after the last byte.
                    data.InsertRange(random.Next(data.Count + 1), data.GetRange(at, length));
                    break;
                }
            case 5:
                {
                    // The head of this sample, the tail of another.
                    var other = samples[random.Next(samples.Count)];
                    var from = other.Length == 0 ? 0 : random.Next(other.Length);
                    data.RemoveRange(at, data.Count - at);
                    data.AddRange(other.AsSpan(from).ToArray());
                    break;
                }
            case 6:
                {
                    var width = new[] { 1, 2, 4, 8 }[random.Next(4)];
                    var bytes = new byte[8];
                    var value = ExtremeNumbers[random.Next(ExtremeNumbers.Length)];
                    if (random.Next(2) == 0) BinaryPrimitives.WriteUInt64LittleEndian(bytes, value);
                    else BinaryPrimitives.WriteUInt64BigEndian(bytes, value);
                    // Take 0x7FFF at width 2: the front of the little-endian form gives FF 7F, the
                    // back of the big-endian form 7F FF, and the other two pairings give the high
                    // bytes, 00 00.
                    var span = random.Next(2) == 0 ? bytes.AsSpan(0, width) : bytes.AsSpan(8 - width, width);
                    for (var i = 0; i < width && at + i < data.Count; i++) data[at + i] = span[i];
                    break;
                }
            case 7 when data.Count > 0:
                data.RemoveRange(at, Math.Min(1 + random.Next(64), data.Count - at));
                break;
            case 8:
                // A varint as long as one can be, then a huge length: what a protobuf length field meets.
                data.InsertRange(at, [0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01]);
                break;
            case 9 when data.Count > 0:
                {
                    // A whole range repeated many times: a long list, a long name, a large file.
                    var length = Math.Min(1 + random.Next(32), data.Count - at);
                    var range = data.GetRange(at, length);
                    var repeated = new List<byte>();
                    // The bound is drawn again on each pass, so there are at least 200 copies and
                    // the loop ends at the first draw that i has reached.
                    for (var i = 0; i < 200 + random.Next(2000); i++) repeated.AddRange(range);
                    data.InsertRange(at, repeated);
                    break;
                }
            case 10:
                ReplaceText(data, random, IsNumber, ExtremeTexts);
                break;
            case 11:
                ReplaceQuoted(data, random);
                break;
            case 12:
                ReplaceJsonValue(data, random);
                break;
            case 13:
                DuplicateElement(data, random);
                break;
        }
    }

    /// <summary>
    /// The letter e also counts inside words, so true can become tru-1.
    /// </summary>
    private static bool IsNumber(byte b) => b is >= (byte)'0' and <= (byte)'9' or (byte)'-' or (byte)'.' or (byte)'e';

    // A run of number characters replaced with an extreme number.
    private static void ReplaceText(List<byte> data, Random random, Func<byte, bool> inRun, string[] choices)
    {
        var starts = Enumerable.Range(0, data.Count).Where(i => inRun(data[i]) && (i == 0 || !inRun(data[i - 1]))).ToList();
        if (starts.Count == 0) return;
        var start = starts[random.Next(starts.Count)];
        var end = start;
        while (end < data.Count && inRun(data[end])) end++;
        data.RemoveRange(start, end - start);
        data.InsertRange(start, Encoding.UTF8.GetBytes(choices[random.Next(choices.Length)]));
    }

    // What stands between two double quotes (a JSON string, an XML attribute) replaced.
    private static void ReplaceQuoted(List<byte> data, Random random)
    {
        var quotes = Enumerable.Range(0, data.Count).Where(i => data[i] == '"').ToList();
        if (quotes.Count < 2) return;
        // Quotes are paired by position: of five, pairs 0-1 and 2-3 can be drawn and the fifth is
        // left out.
        var pair = random.Next(quotes.Count / 2) * 2;
        var (start, end) = (quotes[pair] + 1, quotes[pair + 1]);
        data.RemoveRange(start, end - start);
        // Quotes are stripped so that a choice cannot close the string itself. Nothing is escaped,
        // so the lone backslash escapes the closing quote in JSON.
        var text = ExtremeStrings[random.Next(ExtremeStrings.Length)].Replace("\"", "");
        data.InsertRange(start, Encoding.UTF8.GetBytes(text));
    }

    // The value after a colon replaced with a value of another kind.
    private static void ReplaceJsonValue(List<byte> data, Random random)
    {
        // Colons inside strings count too, so the cut may start in the middle of a URL.
        var colons = Enumerable.Range(0, data.Count).Where(i => data[i] == ':').ToList();
        if (colons.Count == 0) return;
        var start = colons[random.Next(colons.Count)] + 1;
        var end = start;
        var depth = 0;
        var quoted = false;
        // In {"a":[1,2],"b":3} the scan from the first colon passes the inner comma at depth 1 and
        // stops at the comma after the bracket, so null gives {"a":null,"b":3}. A closing bracket
        // at depth 0 belongs to the container around the value and stays.
        while (end < data.Count)
        {
            var b = data[end];
            if (b == '"' && (end == 0 || data[end - 1] != '\\')) quoted = !quoted;
            else if (!quoted && b is (byte)'[' or (byte)'{') depth++;
            else if (!quoted && b is (byte)']' or (byte)'}')
            {
                if (depth == 0) break;
                depth--;
            }
            else if (!quoted && depth == 0 && b == ',') break;
            end++;
        }
        data.RemoveRange(start, end - start);
        data.InsertRange(start, Encoding.UTF8.GetBytes(ExtremeJsonValues[random.Next(ExtremeJsonValues.Length)]));
    }

    // A line (an XML element, a JSON row) written twice, or a deep nesting put in its place.
    private static void DuplicateElement(List<byte> data, Random random)
    {
        if (data.Count == 0) return;
        var lines = Enumerable.Range(0, data.Count).Where(i => i == 0 || data[i - 1] == '\n').ToList();
        var start = lines[random.Next(lines.Count)];
        var end = data.IndexOf((byte)'\n', start);
        // The line break is part of the line, so the copy gets a line of its own; a last line
        // without one is doubled in place, a\nb becoming a\nbb.
        end = end < 0 ? data.Count : end + 1;
        if (random.Next(4) == 0)
        {
            var depth = 70 + random.Next(2000);
            var nest = random.Next(2) == 0 ? new string('[', depth) + new string(']', depth) : string.Concat(Enumerable.Repeat("<a>", depth)) + string.Concat(Enumerable.Repeat("</a>", depth));
            // The nesting, 70 to 2069 levels deep, goes in ahead of the line, which stays.
            data.InsertRange(start, Encoding.UTF8.GetBytes(nest));
            return;
        }
        data.InsertRange(end, data.GetRange(start, end - start));
    }
}
