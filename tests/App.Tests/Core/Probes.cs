/*
 * Mediators and commands that answer by writing a fixed line to Journal, so tests can read the
 * order of delivery. The mediators listen to "X", while the commands answer to the name a test
 * registers them under.
 */
using Mvc;

namespace App.Tests.Core;

public sealed class FirstMediator : BaseMediator
{
    [ReceiveNoti("X")]
    private void OnX() => Journal.Add("first mediator");
}

public sealed class SecondMediator : BaseMediator
{
    [ReceiveNoti("X")]
    private void OnX() => Journal.Add("second mediator");
}

public sealed class ThirdMediator : BaseMediator
{
    [ReceiveNoti("X")]
    private void OnX() => Journal.Add("third mediator");
}

public sealed class XCommand : BaseCommand
{
    /// <summary>
    /// Static, so it outlives a test; clear it before counting.
    /// </summary>
    public static readonly HashSet<XCommand> Instances = [];

    public override void Execute(INotification notification)
    {
        Instances.Add(this);
        Journal.Add($"x command {notification.Body}");
    }
}

public sealed class OtherXCommand : BaseCommand
{
    public override void Execute(INotification notification) => Journal.Add("other x command");
}
