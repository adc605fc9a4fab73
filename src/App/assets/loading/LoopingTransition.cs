using Gui;

namespace Loading;

// Plays a transition again each time it ends, until its owner is gone or someone stops it.
internal static class LoopingTransition
{
    public static void Play(Transition loop)
    {
        if (loop.Owner.IsDisposed) return;
        loop.Play(() => Play(loop));
    }
}
