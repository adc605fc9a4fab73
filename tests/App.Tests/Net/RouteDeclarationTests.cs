/*
 * Follows a declared route through its life: registering a system adds the route and the command
 * named by its attributes, a pushed message then reaches that command, and removing the system
 * takes both away. The pushed message travels as an extra part in the reply to an unrelated
 * request.
 */
using Google.Protobuf;
using Mvc;
using Network;

namespace App.Tests.Net;

public class RouteDeclarationTests : NetTest
{
    [Fact]
    public void A_system_registered_after_the_network_brings_its_declared_routes_and_takes_them_away()
    {
        Facade.RegisterSystem<RoutedSystem>();

        Assert.Equal(typeof(TestCommonResp), Proxy.GetRespType(1998));
        Assert.True(Facade.HasCommand("ReceiveCommonResp_1998", ClassName.Of<TestCommonCommand>()));

        var request = Raw((int)OpCode.Test);
        Frames();
        Transport.Last.Reply(ScriptedTransport.Answer((int)OpCode.Test, null,
            new Submsg { Cmd = 1998, Body = new TestCommonResp { User = new UserInfo { Nickname = "pushed" } }.ToByteString() }));
        Frames(2);
        Assert.Equal("pushed", TestCommonCommand.Last?.User.Nickname);

        Facade.RemoveSystem<RoutedSystem>();
        Assert.Null(Proxy.GetRespType(1998));
        Assert.False(Facade.HasCommand("ReceiveCommonResp_1998", ClassName.Of<TestCommonCommand>()));
    }

    [Fact]
    public void A_registration_notice_without_a_system_is_an_error()
    {
        // The notice's body must be a system, since its declarations are read from it.
        Assert.Throws<InvalidOperationException>(() => Facade.SendNotification(NotificationStatics.SystemRegistered, "not a system"));
    }
}
