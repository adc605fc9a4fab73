namespace WeaverFixture;

public static class Thrower
{
    public static void Fail(string why)
    {
        var message = $"failed: {why}";
        throw new InvalidOperationException(message);
    }
}
