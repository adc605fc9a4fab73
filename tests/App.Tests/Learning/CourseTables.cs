using App.Tests.Configuration;
using Config;

namespace App.Tests.Learning;

// A configuration proxy whose course table holds the given ids, in that file order.
internal static class CourseTables
{
    public static void Register(params int[] courseIds)
    {
        var rows = courseIds.Select(id => (Google.Protobuf.IMessage)new Course { Id = id, CourseName = "课" + id }).ToArray();
        var bundle = new FakeBundle(new TableAsset("Course_id", TableFile.Of(rows)));
        AppFacade.GetInstance().RegisterProxy(new ConfigProxy(() => bundle, _ => { }));
    }
}
