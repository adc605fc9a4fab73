/*
 * Names sound assets as compile-time constants, so that a sender passes a path and not a loaded
 * clip, as MapMediator does with mStringAudioListOpen when a tab opens.
 */
namespace PlanetMap;

// The asset paths of the map's fixed sounds.
public static class MapAudio
{
    public const string mStringAudioDelete = "Assets/Game/Audio/se_object_destroy.mp3";
    public const string mStringAudioListOpen = "Assets/Game/Audio/se_object_listopen.mp3";
    public const string mStringAudioErrMoneyNotEnough = "Assets/Game/Audio/se_err021.mp3";
    public const string mStringAudioErrMoneyNotEmpty = "Assets/Game/Audio/se_err022.mp3";
    public const string mStringAudioErrMoneyNotPositionOut = "Assets/Game/Audio/se_err023.mp3";
}
