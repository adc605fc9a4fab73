/*
 * Tests small process-wide helpers: the AppEnv store, Singleton, ClassName and the notification
 * constants. What they store stays for the whole run, so the tests use keys and a Lazy class of
 * their own.
 */
using System.Reflection;

namespace App.Tests.Core;

public class ProcessStateTests
{
    [Fact]
    public void AppEnv_gives_the_stored_value_or_the_default_without_storing_it()
    {
        AppEnv.SetKey("env-test", 1);
        AppEnv.SetKey("env-test", 2);

        Assert.Equal(2, AppEnv.GetKey("env-test"));
        Assert.Equal("fallback", AppEnv.GetKey("env-absent", "fallback"));
        // Read after the call with a fallback, so null shows that the fallback was not stored.
        Assert.Null(AppEnv.GetKey("env-absent"));
    }

    private sealed class Lazy
    {
        public static int Made;
        public Lazy() => Made++;
    }

    [Fact]
    public void Singleton_makes_its_object_on_first_use_only()
    {
        // Holds because Lazy is private and no other test creates one.
        Assert.Equal(0, Lazy.Made);
        var first = Singleton<Lazy>.GetInstance();
        Assert.Same(first, Singleton<Lazy>.GetInstance());
        Assert.Equal(1, Lazy.Made);
    }

    private static class Outer
    {
        public sealed class Inner;
    }

    [Fact]
    public void Nested_classes_are_named_with_dots()
    {
        // Reflection would join nested names with a plus sign; a class without a namespace keeps
        // its bare name.
        Assert.Equal("App.Tests.Core.ProcessStateTests.Outer.Inner", ClassName.Of<Outer.Inner>());
        Assert.Equal("NotificationStatics", ClassName.Of<NotificationStatics>());
    }

    [Fact]
    public void Every_core_notification_is_the_header_and_its_constant_name_but_two_in_capitals()
    {
        var constants = typeof(NotificationStatics).GetFields(BindingFlags.Public | BindingFlags.Static)
            .ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);

        // Adding or removing a constant means changing this number too.
        Assert.Equal(26, constants.Count);
        Assert.Equal("NotificationStatics_STARTUP", constants["StartUp"]);
        Assert.Equal("NotificationStatics_RELOGIN", constants["ReLogin"]);
        Assert.All(constants.Where(c => c.Key is not ("StartUp" or "ReLogin")),
            c => Assert.Equal("NotificationStatics_" + c.Key, c.Value));
    }
}
