/*
 * A struct with a primary constructor and readonly methods.
 */
namespace WeaverFixture;

public struct Point(int x)
{
    public int X { get; set; } = x;

    public readonly int Doubled() => X * 2;

    public override readonly string ToString() => $"P{X}";
}
