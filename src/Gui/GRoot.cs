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
    private float lastX = float.NaN, lastY = float.NaN;
    private readonly List<GObject> monitors = [];
    private readonly List<ScrollPane> panes = [];
    private ScrollPane? dragging;
    private float soundVolume = 1;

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

    /// <summary>The volume of every UI sound, 0 to 1 (buttons, dialogs, and the audio sources that ask for it).</summary>
    public float SoundVolume
    {
        get => soundVolume;
        set => soundVolume = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : soundVolume;
    }

    public void PlayOneShotSound(object clip, float volume = 1)
    {
        if (soundVolume > 0) SoundPlayer(clip, volume * soundVolume);
    }

    /// <summary>The object under a screen pixel, topmost first by sorting order and insertion.</summary>
    public GObject? HitTestScreen(float px, float py)
    {
        var (x, y) = ScreenTransform.Inverse(px, py);
        return HitTest(x, y);
    }

    /// <summary>The object under the pointer at the last pointer update, or none.</summary>
    public GObject? TouchTarget { get; private set; }

    /// <summary>Whether the current touch (or the resting pointer) is on the interface rather than on the scene behind it.</summary>
    public bool IsTouchOnUI => (TouchTarget != null && !ReferenceEquals(TouchTarget, this)) || (pointerDown && monitors.Count > 0);

    /// <summary>Whether a screen pixel lies on an element that takes touches.</summary>
    public bool IsScreenPointOnUI(float px, float py) => HitTestScreen(px, py) is { } hit && !ReferenceEquals(hit, this);

    /// <summary>Keeps sending the current touch's moves and end to the object until the touch ends.</summary>
    public void AddTouchMonitor(GObject target)
    {
        if (!monitors.Contains(target)) monitors.Add(target);
    }

    public void RemoveTouchMonitor(GObject target) => monitors.Remove(target);

    /// <summary>
    /// One frame's pointer in screen pixels: touch begin, move and end events, scrolling by drag and wheel,
    /// and a click when a press and release fall on the same object without a scroll between them.
    /// </summary>
    public void ProcessPointer(float px, float py, bool down, float wheel = 0)
    {
        var moved = px != lastX || py != lastY;
        (lastX, lastY) = (px, py);
        var target = HitTestScreen(px, py);
        TouchTarget = target;
        if (wheel != 0 && !pointerDown) ScrollByWheel(target, px, py, wheel);
        if (down == pointerDown)
        {
            if (down && moved) TouchMove(px, py);
            return;
        }
        pointerDown = down;
        if (down) TouchBegin(target, px, py);
        else TouchEnd(target, px, py);
    }

    private void TouchBegin(GObject? target, float px, float py)
    {
        monitors.Clear();
        dragging = null;
        pressed = target;
        SetButtonPressed(pressed, true);
        if (!ReferenceEquals(FocusedInput, target)) Focus(target as GTextInput);
        var context = new EventContext(target ?? this, new InputEvent(px, py));
        for (var o = target; o != null && o is not GRoot; o = o.Parent)
        {
            if (o is GComponent { ScrollPane: { } pane } && o.Enabled)
            {
                pane.OnTouchBegin(px, py);
                panes.Add(pane);
            }
            if (o.TouchBeginListeners is not { IsEmpty: false } listeners || context.IsPropagationStopped) continue;
            context.Sender = o;
            listeners.Call(context);
            if (context.TouchCaptured) AddTouchMonitor(o);
            context.ResetCapture();
        }
    }

    private void TouchMove(float px, float py)
    {
        var e = new InputEvent(px, py);
        foreach (var pane in panes.ToArray())
        {
            if (dragging != null && !ReferenceEquals(dragging, pane)) continue;
            if (!pane.OnTouchMove(px, py)) continue;
            if (dragging == null)
            {
                // A scroll takes the touch: the press it began with is no click.
                dragging = pane;
                SetButtonPressed(pressed, false);
                pressed = null;
            }
        }
        foreach (var o in monitors.ToArray())
            if (!o.IsDisposed) o.TouchMoveListeners?.Call(new EventContext(o, e));
    }

    private void TouchEnd(GObject? target, float px, float py)
    {
        var e = new InputEvent(px, py);
        var reached = new HashSet<GObject>(ReferenceEqualityComparer.Instance);
        var context = new EventContext(target ?? this, e);
        for (var o = target; o != null && o is not GRoot && !context.IsPropagationStopped; o = o.Parent)
        {
            reached.Add(o);
            if (o.TouchEndListeners is not { IsEmpty: false } listeners) continue;
            context.Sender = o;
            listeners.Call(context);
        }
        foreach (var o in monitors.ToArray())
            if (!o.IsDisposed && reached.Add(o)) o.TouchEndListeners?.Call(new EventContext(o, e));
        monitors.Clear();
        foreach (var pane in panes) pane.OnTouchEnd();
        panes.Clear();
        dragging = null;
        var start = pressed;
        SetButtonPressed(start, false);
        pressed = null;
        if (start != null && target != null)
        {
            PlayButtonSound(start, target);
            DispatchClick(start, target);
        }
    }

    // A click that lands on the button it started on sounds, so a child hears every press that counts.
    private void PlayButtonSound(GObject start, GObject end)
    {
        if (UIConfig.ButtonSound.Length == 0) return;
        for (var o = start; o != null; o = o.Parent)
            if (o is GButton button)
            {
                if (button.Enabled && IsSelfOrAncestor(button, end) && UIPackage.GetItemAssetByURL(UIConfig.ButtonSound) is { } clip)
                    PlayOneShotSound(clip);
                return;
            }
    }

    private void ScrollByWheel(GObject? target, float px, float py, float wheel)
    {
        for (var o = target; o != null; o = o.Parent)
            if (o is GComponent { ScrollPane: { } pane } && o.Enabled && pane.OnWheel(wheel)) return;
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
        monitors.RemoveAll(m => IsSelfOrAncestor(obj, m));
        panes.RemoveAll(p => IsSelfOrAncestor(obj, p.Owner));
        if (dragging != null && !panes.Contains(dragging)) dragging = null;
        if (TouchTarget != null && IsSelfOrAncestor(obj, TouchTarget)) TouchTarget = null;
        if (pressed != null && IsSelfOrAncestor(obj, pressed))
        {
            SetButtonPressed(pressed, false);
            pressed = null;
        }
        if (FocusedInput != null && IsSelfOrAncestor(obj, FocusedInput)) Focus(null);
    }
}
