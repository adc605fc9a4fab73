namespace PlanetMap;

// The text and the sound of each hint.
public static class ErrMsg
{
    public static string Text(ErrMsgType type) => type switch
    {
        ErrMsgType.Money => "智慧结晶不足。",
        ErrMsgType.PositionUsed => "此处已放置物品。",
        _ => "不可放置，请放置在地面上。",
    };

    public static string Sound(ErrMsgType type) => type switch
    {
        ErrMsgType.Money => "Assets/Game/Audio/se_err021.mp3",
        ErrMsgType.PositionUsed => "Assets/Game/Audio/se_err022.mp3",
        _ => "Assets/Game/Audio/se_err023.mp3",
    };
}
