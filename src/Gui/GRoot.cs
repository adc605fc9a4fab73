namespace Gui;

/// <summary>
/// The top of the UI tree: scales the design to the screen, orders views by sorting order, routes the pointer
/// and the keyboard, ticks transitions and plays one-shot sounds.
/// </summary>
public sealed class GRoot : GComponent
{
    private static GRoot? instance;
    private readonly List<Transition> playing = [];
    private float designWidth = 1920, designHeight = 1080;
    private ScreenMatchMode matchMode = ScreenMatchMode.MatchHeight;
    private GObject? pressed;
    private bool pointerDown;

    private GRoot() => Name = "GRoot";

    public static GRoot Instance => instance ??= new GRoot();

    /// <summary>Drops the root and everything on it (hosts at shut-down, and tests).</summary>
    public static void ResetInstance()
    {
        instance?.Dispose();
        instance = null;
    }

    public int ScreenWidth { get; private set; } = 1920;
    public int ScreenHeight { get; private set; } = 1080;

    /// <summary>Pixels per design unit.</summary>
    public float ContentScaleFactor { get; private set; } = 1;

    public Transform2D ScreenTransform => new(0, 0, ContentScaleFactor, ContentScaleFactor);

    /// <summary>Plays a clip once at a volume; by default through the stage's audio source.</summary>
    public Action<object, float> SoundPlayer { get; set; } = Stage.PlayOneShot;

    public GTextInput? FocusedInput { get; private set; }

    /// <summary>Raised after the root took a new screen size or scale, so views can lay themselves out again.</summary>
    public event Action? ScreenResized;

    public void SetContentScaleFactor(float width, float height, ScreenMatchMode mode)
    {
        designWidth = width;
        designHeight = height;
        matchMode = mode;
        ApplyScale();
    }

    /// <summary>Called when the window or display size changes (the host checks every frame).</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0 || (width == ScreenWidth && height == ScreenHeight)) return;
        ScreenWidth = width;
        ScreenHeight = height;
        ApplyScale();
    }

    private void ApplyScale()
    {
        var sw = ScreenWidth / designWidth;
        var sh = ScreenHeight / designHeight;
        ContentScaleFactor = matchMode switch
        {
            ScreenMatchMode.MatchHeight => sh,
            ScreenMatchMode.MatchWidth => sw,
            _ => MathF.Min(sw, sh),
        };
        SetSize(ScreenWidth / ContentScaleFactor, ScreenHeight / ContentScaleFactor);
        ScreenResized?.Invoke();
    }

    public void PlayOneShotSound(object clip, float volume = 1) => SoundPlayer(clip, volume);

    /// <summary>The object under a screen pixel, topmost first by sorting order and insertion.</summary>
    public GObject? HitTestScreen(float px, float py)
    {
        var (x, y) = ScreenTransform.Inverse(px, py);
        return HitTest(x, y);
    }

    /// <summary>One frame's pointer state in screen pixels; a press and release on the same object is a click.</summary>
    public void ProcessPointer(float px, float py, bool down)
    {
        if (down == pointerDown) return;
        pointerDown = down;
        var target = HitTestScreen(px, py);
        if (down)
        {
            pressed = target;
            SetButtonPressed(pressed, true);
            if (!ReferenceEquals(FocusedInput, target)) Focus(target as GTextInput);
            return;
        }
        var start = pressed;
        SetButtonPressed(start, false);
        pressed = null;
        if (start != null && target != null) DispatchClick(start, target);
    }

    /// <summary>Fires clicks as if the pointer went down on <paramref name="start"/> and up on <paramref name="end"/>.</summary>
    internal void DispatchClick(GObject start, GObject end)
    {
        var context = new EventContext(end);
        for (GObject? o = end; o != null && o is not GRoot; o = o.Parent)
        {
            if (!IsSelfOrAncestor(o, start)) continue;
            if (o.HasClickListeners)
            {
                context.Sender = o;
                o.OnClick.Call(context);
                if (context.IsPropagationStopped) return;
            }
            if (o.Parent is GList list && !list.IsDisposed) list.NotifyItemClicked(o);
            if (context.IsPropagationStopped) return;
        }
    }

    private static bool IsSelfOrAncestor(GObject candidate, GObject of)
    {
        for (GObject? o = of; o != null; o = o.Parent)
            if (ReferenceEquals(o, candidate)) return true;
        return false;
    }

    private static void SetButtonPressed(GObject? from, bool value)
    {
        for (var o = from; o != null; o = o.Parent)
            if (o is GButton button)
            {
                button.IsPressed = value;
                return;
            }
    }

    public void Focus(GTextInput? input)
    {
        if (FocusedInput != null) FocusedInput.Focused = false;
        FocusedInput = input;
        if (input != null) input.Focused = true;
    }

    /// <summary>Typed text from the host's keyboard goes to the focused input.</summary>
    public void ProcessText(string text) => FocusedInput?.InsertText(text);

    public void ProcessBackspace() => FocusedInput?.DeleteLast();

    /// <summary>Advances every playing transition by the frame's duration.</summary>
    public void Update(float deltaTime)
    {
        foreach (var t in playing.ToArray()) t.Advance(deltaTime);
    }

    internal void StartTicking(Transition transition)
    {
        if (!playing.Contains(transition)) playing.Add(transition);
    }

    internal void StopTicking(Transition transition) => playing.Remove(transition);

    /// <summary>Draws the whole tree through a painter.</summary>
    public void Render(IGuiPainter painter) => Draw(painter, ScreenTransform, 1);

    internal void OnObjectHidden(GObject obj)
    {
        if (pressed != null && IsSelfOrAncestor(obj, pressed))
        {
            SetButtonPressed(pressed, false);
            pressed = null;
        }
        if (FocusedInput != null && IsSelfOrAncestor(obj, FocusedInput)) Focus(null);
    }
}
