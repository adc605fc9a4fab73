namespace Planet;

public class PlanetNotif
{
    public const string Header = "PlanetNotif_";
    public const string Planet_ShowPlanetMap = Header + "Planet_ShowPlanetMap";
}
