namespace Engine.Core;

// Runs a callback the engine does not own: what it throws is logged, and the frame goes on.
internal static class Guarded
{
    public static void Run(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
