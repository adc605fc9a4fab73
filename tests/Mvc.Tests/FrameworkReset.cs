using Mvc;

namespace Mvc.Tests;

// The framework has no purge of its own (the application adds one); tests reach the
// protected singleton fields through these subclasses.
public static class FrameworkReset
{
    public static void All()
    {
        FacadeReset.Clear();
        ModelReset.Clear();
        ViewReset.Clear();
        ControllerReset.Clear();
    }

    private sealed class FacadeReset : Facade { public static void Clear() => instance = null; }
    private sealed class ModelReset : Model { public static void Clear() => instance = null; }
    private sealed class ViewReset : View { public static void Clear() => instance = null; }
    private sealed class ControllerReset : Controller { public static void Clear() => instance = null; }
}
