namespace WeaverFixture;

// Also compiled, unwoven, into the benchmarks, to weigh an empty hook on three method shapes.
public class BenchTarget
{
    private int total;

    // Reads and writes a field: the memory round trip can hide the hook's check.
    public int Add(int value)
    {
        total += value;
        return total;
    }

    // Arithmetic on its arguments only, nothing to hide the check behind.
    public int Mix(int a, int b) => (a * 31) ^ (b + 7);

    // Called through the virtual table.
    public virtual int Scale(int value) => value * 3;
}
