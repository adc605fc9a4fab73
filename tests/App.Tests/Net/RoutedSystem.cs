namespace App.Tests.Net;

// A feature whose command takes the pushed common test messages.
[RequireCommand(typeof(TestCommonCommand))]
public sealed class RoutedSystem : BaseSystem;
