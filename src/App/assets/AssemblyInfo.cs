using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("App.Tests")]
[assembly: InternalsVisibleTo("App.Tests.Updates")]
[assembly: InternalsVisibleTo("EndToEnd")]
[assembly: InternalsVisibleTo("Fuzz.Tests")]
