namespace WeaverFixture;

// Compiler-made classes: an iterator, an async state machine, closures.
public class Routines : IEnumerable<int>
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

    /// <summary>
    /// The lambda captures amount, so the compiler makes a closure class for it; Scaler's captures
    /// nothing.
    /// </summary>
    public Func<int, int> Adder(int amount) => value => value + amount;

    public Func<int, int> Scaler() => value => value * 3;

    /// <summary>
    /// The generic enumerator yields 0 and 1, the plain one below only 0, so they can be told
    /// apart.
    /// </summary>
    IEnumerator<int> IEnumerable<int>.GetEnumerator() => Steps(2).GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => Steps(1).GetEnumerator();
}
