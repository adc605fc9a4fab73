// The collection service's answer to the details of an error.
public class ErrorReportInfoResp
{
    public int status;
}
