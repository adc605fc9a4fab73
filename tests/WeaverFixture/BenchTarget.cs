namespace WeaverFixture;

// Also compiled, unwoven, into the benchmarks, to weigh an empty hook.
public class BenchTarget
{
    private int total;

    public int Add(int value)
    {
        total += value;
        return total;
    }
}
