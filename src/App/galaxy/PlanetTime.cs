using System.Globalization;
using Engine;

namespace Planet;

// The galaxy clock: real time since the galaxy's start date, sped up by the time scale, shown as an
// in-world date that starts again after every 9000 galaxy years. The start date is read the same
// way on every device; before the start (a start date in the future) the clock shows its first instant.
[AppFramework.Lua.LuaOpen]
public class PlanetTime
{
    public const double PeriodGalaxySeconds = 283824000000;

    public DateTime releaseTime;
    public DateTime t0 = new(1, 1, 1, 0, 0, 0);
    public int timeScale;
    public string CurrrentTimeText = "";

    public PlanetTime()
    {
        var proxy = AppFacade.GetInstance().RetrieveProxy<PlanetProxy>();
        var text = proxy?.GetGalaxyInitDate() ?? "";
        timeScale = proxy?.GetPlanetTimeScale() ?? 24;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out var start))
            releaseTime = start;
        else
        {
            Debug.LogError($"PlanetTime: the galaxy's start date \"{text}\" is not a date; the clock starts now.");
            releaseTime = WallClock.Now;
        }
    }

    public string GetTime()
    {
        var s = Math.Max(0, (long)Math.Truncate((WallClock.Now - releaseTime).TotalSeconds));
        var d = t0;
        long k = 0;
        if (timeScale > 0)
        {
            var p = PeriodGalaxySeconds / timeScale;
            k = (long)Math.Truncate(s / p);
            d = t0.AddSeconds((s - p * k) * timeScale);
        }
        CurrrentTimeText = string.Format(CultureInfo.InvariantCulture, "{0}.{1:D2}.{2:D2} {3:D2}:{4:D2}:{5:D2} ",
            d.Year + 9000 * k, d.Month, d.Day, d.Hour, d.Minute, d.Second);
        return CurrrentTimeText;
    }
}
