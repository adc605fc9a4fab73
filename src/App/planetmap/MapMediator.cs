using Engine;

namespace PlanetMap;

// The map screen's side that the terrain commands call: its sounds. The screen's panels and lists
// come with the map screen itself; its root object holds the loaded clips and the audio sources.
[AppFramework.Lua.LuaOpen]
public class MapMediator : BaseMediator
{
    private readonly Dictionary<string, AudioClip> clips = new();
    private AudioSource? effects;
    private AudioSource? terrainAudio;

    public GameObject? Root { get; private set; }

    public bool Disposed { get; private set; }

    public bool ShouldStopTerrainAudio { get; set; }

    public override void OnRegister()
    {
        Root = new GameObject("Map Screen");
        effects = Root.AddComponent<AudioSource>();
        effects.playOnAwake = false;
    }

    public override void OnRemove()
    {
        Disposed = true;
        if (Root != null) Engine.Object.Destroy(Root);
        Root = null;
        clips.Clear();
    }

    public bool HaveAudio(string path) => clips.ContainsKey(path);

    // Plays a one-shot sound; a clip given is kept under its path for the next time.
    public void PlayAudio(string path, AudioClip? clip = null)
    {
        if (clip is not null) clips[path] = clip;
        if (effects != null && clips.TryGetValue(path, out var known)) effects.PlayOneShot(known);
    }

    // The continuing sound of painting: started again when it has ended or another clip plays.
    public void PlayTerrainAudio(string path, AudioClip? clip = null)
    {
        if (clip is not null) clips[path] = clip;
        ShouldStopTerrainAudio = false;
        if (Root == null || !clips.TryGetValue(path, out var known)) return;
        if (terrainAudio == null)
        {
            terrainAudio = Root.AddComponent<AudioSource>();
            terrainAudio.playOnAwake = false;
            SendNotification(Noti.ScheduleStopTerrainAudio);
        }
        if (terrainAudio.isPlaying && ReferenceEquals(terrainAudio.clip, known)) return;
        terrainAudio.clip = known;
        terrainAudio.Play();
    }

    public bool TerrainAudioPlaying => terrainAudio != null && terrainAudio.isPlaying;

    public void StopTerrainAudio()
    {
        if (ShouldStopTerrainAudio && terrainAudio != null && terrainAudio.isPlaying) terrainAudio.Stop();
    }
}
