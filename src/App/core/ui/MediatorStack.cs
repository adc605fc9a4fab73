// The back-navigation stack of screens the scripts push and pop.
public class MediatorStack
{
    private readonly Stack<IPopableMediator> stack = new();

    public int Count => stack.Count;

    public void Push(IPopableMediator mediator) => stack.Push(mediator);

    // None when empty or when the top screen handled the back button itself.
    public IPopableMediator? Pop()
    {
        if (stack.Count == 0 || stack.Peek().HandleHeaderBackBTN()) return null;
        return stack.Pop();
    }

    public IPopableMediator? Peek() => stack.Count == 0 ? null : stack.Peek();
}
