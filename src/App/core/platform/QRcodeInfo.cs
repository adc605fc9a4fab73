// The parameters of a QR sign-in, filled by the scripts.
public class QRcodeInfo
{
    public string wxappID = "";
    public string noncestr = "";
    public string timestamp = "";
    public string signature = "";
}
