namespace Host;

// WeChat itself is not on a desktop: its sign-in answers as the host does without it.
public sealed class WeChatSignIn(HostActivity host)
{
    public const string NotInstalledResult = "{\"errCode\":-5,\"errStr\":\"本机未安装微信\",\"code\":\"\"}";

    public void Login() => host.SendCallback("OnWxLoginResp", NotInstalledResult);
}
