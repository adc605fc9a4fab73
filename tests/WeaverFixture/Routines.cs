namespace WeaverFixture;

// Compiler-made classes: an iterator, an async state machine, closures.
public class Routines
{
    public IEnumerable<int> Steps(int count)
    {
        for (var i = 0; i < count; i++)
            yield return i;
    }

    public async Task<int> LaterAsync()
    {
        await Task.Yield();
        return 1;
    }

    public Func<int, int> Adder(int amount) => value => value + amount;

    public Func<int, int> Scaler() => value => value * 3;
}
