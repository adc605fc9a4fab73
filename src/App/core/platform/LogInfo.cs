// What the scripts say about an event before EventLogInfo: the course it concerns.
public class LogInfo
{
    public string courseNumber = "";
}
