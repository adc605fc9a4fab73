namespace LocalServer;

// At most Permits requests per client in each Window.
public sealed record RateLimit(int Permits, TimeSpan Window);
