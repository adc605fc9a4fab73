namespace PlanetMap;

// The map screen's hint kinds; ErrMsg gives each its text and sound.
public enum ErrMsgType
{
    Money = 0,
    PositionUsed = 1,
    PositionOut = 2,
}
