namespace PlanetMap;

// How an orbit camera deals with what stands between it and its target.
public enum CameraCollisionStyle
{
    // The camera is pulled in front of the blocker.
    RPG = 0,
    // The blockers fade.
    TopDown = 1,
}
