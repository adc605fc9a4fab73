// On a command class: the command answers the further reply messages of one operation code,
// parsed as RespType, under the notification "ReceiveCommonResp_" + the code.
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true, Inherited = false)]
public sealed class ReceiveCommonResp(int Op, Type RespType) : Attribute
{
    public const string Header = "ReceiveCommonResp_";
    public const string RawHeader = "ReceiveCommonRawResp_";

    public int Op { get; } = Op;

    public Type RespType { get; } = RespType;

    public string Noti => Header + Op.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
