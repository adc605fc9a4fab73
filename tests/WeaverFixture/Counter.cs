/*
 * Offers one method for each parameter or result shape: out, ref, in, static, enum and nullable.
 */
namespace WeaverFixture;

public class Counter
{
    public int Left { get; private set; } = 10;

    /// <summary>
    /// From 10, taking 4 leaves 6; taking 11 changes nothing.
    /// </summary>
    public bool TryTake(int amount, out int left)
    {
        var taken = amount <= Left;
        if (taken)
            Left -= amount;
        left = Left;
        return taken;
    }

    public void Swap(ref int a, ref int b) => (a, b) = (b, a);

    public int Peek(in int value) => value;

    public static int Twice(int value) => 2 * value;

    public Mood Feel(int score) => score > 0 ? Mood.Glad : Mood.Sad;

    public int? Maybe(bool some) => some ? 1 : null;
}
