namespace Planet;

// Declared for the scripts' name only; no system requires it.
[ReceiveNoti(PlanetNotif.LoadOrbitMat)]
public class LoadOrbitMatCommand : BaseAsyncCommand;
