/*
 * Checks the order in which a MediatorStack gives screens back and how a screen can refuse to be
 * popped. Screen is a minimal mediator whose answer to the back button can be switched during a
 * test.
 */
using Mvc;

namespace App.Tests.UI;

public sealed class MediatorStackTests
{
    private sealed class Screen(string title, bool handlesBack = false) : Mediator(title), IPopableMediator
    {
        public bool HandlesBack { get; set; } = handlesBack;
        public bool HandleHeaderBackBTN() => HandlesBack;
        public string GetHeadTitle() => MediatorName;
    }

    [Fact]
    public void Pop_gives_the_screens_back_in_reverse_order()
    {
        var stack = new MediatorStack();
        Screen a = new("a"), b = new("b"), c = new("c");
        stack.Push(a);
        stack.Push(b);
        stack.Push(c);

        Assert.Same(c, stack.Peek());
        // The array is filled left to right, so the three Pop calls run in the order listed.
        Assert.Equal([c, b, a], new[] { stack.Pop(), stack.Pop(), stack.Pop() });
        Assert.Equal(0, stack.Count);
        Assert.Null(stack.Pop());
        Assert.Null(stack.Peek());
    }

    [Fact]
    public void A_screen_that_handles_the_back_button_stays()
    {
        var stack = new MediatorStack();
        var below = new Screen("below");
        var top = new Screen("top", handlesBack: true);
        stack.Push(below);
        stack.Push(top);

        // Null here means that the top screen took the back press itself, not that the stack is
        // empty; the count of 2 tells the cases apart.
        Assert.Null(stack.Pop());
        Assert.Equal(2, stack.Count);
        top.HandlesBack = false;
        Assert.Same(top, stack.Pop());
        Assert.Equal(1, stack.Count);
    }
}
