/*
 * Copies Raylib's mouse and keyboard state into the RawInput that the caller passes to Poll. The
 * key table is built once, when the class is first used, and Poll walks it on each call to rebuild
 * the set of held keys. Pointer and held keys are replaced on each call, while scroll and typed
 * text are added to what is already there, so they grow until something else resets them.
 */
using Rl = Raylib_cs;
using RaylibApi = Raylib_cs.Raylib;

namespace Engine.Rendering;

// Reads the window's mouse and keyboard once a frame into the engine's raw input.
internal static class RaylibInput
{
    private static readonly (KeyCode key, Rl.KeyboardKey raylib)[] keys = BuildKeys();

    private static (KeyCode, Rl.KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, Rl.KeyboardKey)>
        {
            (KeyCode.Backspace, Rl.KeyboardKey.Backspace), (KeyCode.Tab, Rl.KeyboardKey.Tab), (KeyCode.Return, Rl.KeyboardKey.Enter),
            (KeyCode.Escape, Rl.KeyboardKey.Escape), (KeyCode.Space, Rl.KeyboardKey.Space), (KeyCode.Delete, Rl.KeyboardKey.Delete),
            (KeyCode.UpArrow, Rl.KeyboardKey.Up), (KeyCode.DownArrow, Rl.KeyboardKey.Down), (KeyCode.LeftArrow, Rl.KeyboardKey.Left),
            (KeyCode.RightArrow, Rl.KeyboardKey.Right), (KeyCode.Insert, Rl.KeyboardKey.Insert), (KeyCode.Home, Rl.KeyboardKey.Home),
            (KeyCode.End, Rl.KeyboardKey.End), (KeyCode.PageUp, Rl.KeyboardKey.PageUp), (KeyCode.PageDown, Rl.KeyboardKey.PageDown),
            (KeyCode.LeftShift, Rl.KeyboardKey.LeftShift), (KeyCode.RightShift, Rl.KeyboardKey.RightShift),
            (KeyCode.LeftControl, Rl.KeyboardKey.LeftControl), (KeyCode.RightControl, Rl.KeyboardKey.RightControl),
            (KeyCode.LeftAlt, Rl.KeyboardKey.LeftAlt), (KeyCode.RightAlt, Rl.KeyboardKey.RightAlt),
        };
        // These loops need both enums to number their letters, digits and function keys in
        // unbroken runs: i = 2 pairs the KeyCode two after A with Raylib's C.
        for (var i = 0; i < 26; i++) list.Add((KeyCode.A + i, Rl.KeyboardKey.A + i));
        for (var i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, Rl.KeyboardKey.Zero + i));
        for (var i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, Rl.KeyboardKey.F1 + i));
        return list.ToArray();
    }

    public static bool Poll(Core.RawInput raw)
    {
        var p = RaylibApi.GetMousePosition();
        raw.pointer = new Vector2(p.X, p.Y);
        PollButton(raw, 0, Rl.MouseButton.Left);
        PollButton(raw, 1, Rl.MouseButton.Right);
        PollButton(raw, 2, Rl.MouseButton.Middle);
        raw.scroll += new Vector2(0f, RaylibApi.GetMouseWheelMove());
        // Emptied first because the loop only adds: a key let go since the last call would
        // otherwise stay held.
        raw.keys.Clear();
        foreach (var (key, raylib) in keys)
            if (RaylibApi.IsKeyDown(raylib)) raw.keys.Add(key);
        // GetCharPressed takes one code point off Raylib's queue and gives 0 once it is empty, so
        // this drains it. A code point above U+FFFF is appended as two chars.
        for (var c = RaylibApi.GetCharPressed(); c != 0; c = RaylibApi.GetCharPressed())
            raw.typed.Append(char.ConvertFromUtf32(c));
        return true;
    }

    // A press Raylib saw since its last poll counts even when the button is already up again.
    private static void PollButton(Core.RawInput raw, int button, Rl.MouseButton raylib)
    {
        // The order matters: a quick click reports true, then false. The other way round, the last
        // value reported would be true for a button that is already up.
        if (RaylibApi.IsMouseButtonPressed(raylib)) raw.SetButton(button, true);
        raw.SetButton(button, RaylibApi.IsMouseButtonDown(raylib));
    }
}
