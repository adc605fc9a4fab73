/*
 * Keeps the latest pushed message in a static property, which outlasts the test that caused it.
 */
using Mvc;
using Network;

namespace App.Tests.Net;

[ReceiveCommonResp(1998, typeof(TestCommonResp))]
public sealed class TestCommonCommand : BaseCommand
{
    public static TestCommonResp? Last { get; private set; }

    public override void Execute(INotification notification) => Last = (TestCommonResp)notification.Body!;
}
