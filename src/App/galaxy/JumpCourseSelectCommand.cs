using Mvc;

namespace Planet;

// A study button: the galaxy goes and the course selection opens at the course given.
[ReceiveNoti(PlanetNotif.JumpCourseSelect)]
public class JumpCourseSelectCommand : BaseCommand
{
    public override void Execute(INotification notification) =>
        GalaxyExits.LeaveForCourseSelect(notification.Body is int course ? course : 0);
}
