namespace WeaverFixture;

public static class Thrower
{
    public static void Fail(string why)
    {
        var message = $"failed: {why}";
        throw new InvalidOperationException(message);
    }
}

// A hand-written class whose metadata name the compiler decorates.
file class Reason
{
    public string Text() => "on purpose";
}
