// A mediator that owns a view: it makes the view when registered and disposes it when removed.
// Partial so the view side (InitView, UIView) lives with the UI toolkit's classes.
public partial class BaseUIMediator : BaseMediator
{
    public bool Disposed { get; private set; }

    public override void OnRegister() { }

    public override void OnRemove()
    {
        DisposeView();
        Disposed = true;
        base.OnRemove();
    }

    // The UI side fills this in: dispose the view if there is one and forget it.
    partial void DisposeView();
}
