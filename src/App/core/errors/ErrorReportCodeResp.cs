// The collection service's answer to a fingerprint.
public class ErrorReportCodeResp
{
    public int status;
    public bool isNew;
    public string? infoSign;
}
