using Mvc;

namespace Coupon;

// The user came back from a course: the once-a-day pop-up may show.
[ReceiveNoti(Noti.BackFromCourse)]
public class BackFromCourseCommand : BaseCommand
{
    public override void Execute(INotification notification)
    {
        if (RetrieveProxy<Proxy>() is { } proxy) proxy.isBackFromCourse = true;
    }
}
