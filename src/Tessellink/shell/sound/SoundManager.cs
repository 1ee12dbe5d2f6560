/*
 * Loads the clips named in a game-data list and plays them on speakers, scene objects that each
 * carry one audio source. Clips, looped speakers and the loaded flag sit in a State held by the
 * game session; playing or looking up a clip first runs Load, which does its work once per State.
 * One-shot speakers destroy themselves when their clip ends, looped ones stay recorded by id, and
 * a playlist speaker compares the music option with its own playback every frame to start, stop or
 * move on.
 */
using System.Text.Json;
using Tessellink.Engine;
using Tessellink.Engine.Audio;
using Tessellink.Framework;

namespace Tessellink.Shell.Sound;

/// <summary>
/// The game's sounds: the clips named by the game-data file "SoundList", effects played once on
/// short-lived speakers (when the effects option is on), looped sounds kept by id, and the music
/// playlist that follows the music option. A bad entry of the list is logged and skipped; nothing here
/// ever turns the sound off for the run.
/// </summary>
public static class SoundManager
{
    public const string SoundListName = "SoundList";
    public const string SoundListExtension = ".json";
    public const string SoundFolder = "Sound/";
    public const string ClipExtension = ".ogg";
    public const string SpeakerName = "Speaker";
    public const string LoopSpeakerName = "LoopSpeaker";

    // The current session's clips (read from its assets) and looped speakers (in its world).
    private sealed class State
    {
        public readonly Dictionary<SoundList, AudioClip> Clips = new();
        /// <summary>
        /// An entry can outlive its speaker: StopBGM destroys the object but leaves the entry here,
        /// so readers check IsAlive before using one.
        /// </summary>
        public readonly Dictionary<SoundList, Speaker> Loops = new();
        public bool Loaded;
    }

    /// <summary>
    /// Fetched anew on each use, so clips and loops belong to the session that is current at that
    /// moment.
    /// </summary>
    private static State S => GameSession.Current.Of<State>();

    public static Dictionary<SoundList, AudioClip> m_audioDic => S.Clips;
    public static Dictionary<SoundList, Speaker> loopSoundList => S.Loops;

    /// <summary>A scene object with one audio source.</summary>
    public class Speaker : Component
    {
        /// <summary>
        /// Set in Awake. PlaySound uses it straight after AddComponent, so it relies on Awake
        /// having run by then.
        /// </summary>
        public AudioSource source = null!;
        internal bool m_isOneShot;

        protected override void Awake()
        {
            source = Owner.AddComponent<AudioSource>();
            source.PlayOnAwake = false;
            source.ReverbZoneMix = 0f;
        }

        protected override void Update()
        {
            // A one-shot speaker lives for its clip's length.
            if (m_isOneShot && !source.IsPlaying) Owner.Destroy();
        }
    }

    /// <summary>The music playlist: plays its tracks one after the other while the music option is on.</summary>
    public sealed class SoundLoopSpeaker : Speaker
    {
        public List<SoundList> m_PlayingSoundList = new();
        /// <summary>
        /// Starts at -1 because Update steps forward before it plays, which makes the first track
        /// index 0.
        /// </summary>
        public int m_NowPlayingIndex = -1;

        protected override void Awake()
        {
            base.Awake();
            source.Category = AudioCategory.Music;
        }

        /// <summary>
        /// Replaces the one-shot check of the base class and acts only when the option and the
        /// playback disagree. With three tracks the index runs 0, 1, 2, then 3 is out of range and
        /// becomes 0 again. Switching the option off and on moves to the next track instead of
        /// resuming the stopped one.
        /// </summary>
        protected override void Update()
        {
            bool on = STD.I.OPTION_BGM;
            bool playing = source.IsPlaying;
            if (on == playing) return;
            if (!on)
            {
                source.Stop();
                return;
            }
            if (m_PlayingSoundList.Count == 0) return;
            m_NowPlayingIndex++;
            if (m_NowPlayingIndex >= m_PlayingSoundList.Count || m_NowPlayingIndex < 0) m_NowPlayingIndex = 0;
            source.Clip = GetSoundClip(m_PlayingSoundList[m_NowPlayingIndex]);
            // Without looping, IsPlaying turns false at the end of the track, and that is what
            // makes Update advance.
            source.Loop = false;
            source.Play();
        }
    }

    /// <summary>
    /// The option is read only here, at the start; a loop already running is not stopped by a later
    /// change of the option.
    /// </summary>
    public static void PlayEffectSound(SoundList id, bool isLoop = false)
    {
        if (STD.I.OPTION_FX) PlaySound(id, isLoop);
    }

    public static void PlayBGM(SoundList id, bool isLoop = false)
    {
        if (STD.I.OPTION_BGM) PlaySound(id, isLoop);
    }

    public static void PlaySound(SoundList id, bool isLoop = false)
    {
        Load();
        if (id == SoundList.Sound_None || GetSoundClip(id) is not { } clip) return;
        if (isLoop && loopSoundList.TryGetValue(id, out var old))
        {
            // One looped speaker per id: a second looped play restarts the sound rather than doubling it.
            if (old.IsAlive) old.Owner.Destroy();
            loopSoundList.Remove(id);
        }
        var speaker = new SceneObject(SpeakerName).AddComponent<Speaker>();
        speaker.source.Clip = clip;
        speaker.source.Loop = isLoop;
        speaker.m_isOneShot = !isLoop;
        // Play has to come before the speaker's first Update, which destroys a one-shot speaker
        // that is not playing.
        speaker.source.Play();
        if (isLoop) loopSoundList[id] = speaker;
    }

    /// <summary>
    /// Starts nothing itself: the speaker's Update begins the first track once the music option is
    /// on. The list is copied, so later changes to the caller's list have no effect. The speaker is
    /// not entered in loopSoundList, so StopBGM and TurnOffAllSound do not reach it; the returned
    /// reference is the caller's handle on it.
    /// </summary>
    public static SoundLoopSpeaker PlayBGMs(List<SoundList> list)
    {
        Load();
        var o = new SceneObject(LoopSpeakerName);
        o.MarkPersistent();
        var speaker = o.AddComponent<SoundLoopSpeaker>();
        speaker.m_PlayingSoundList = new List<SoundList>(list);
        return speaker;
    }

    public static void StopBGM(SoundList id)
    {
        if (!loopSoundList.TryGetValue(id, out var speaker) || !speaker.IsAlive) return;
        speaker.source.Stop();
        speaker.Owner.Destroy();
    }

    public static void TurnOffAllSound()
    {
        foreach (var speaker in loopSoundList.Values)
        {
            if (!speaker.IsAlive) continue;
            speaker.source.Stop();
            speaker.Owner.Destroy();
        }
        loopSoundList.Clear();
    }

    /// <summary>
    /// Knows looped sounds only, since one-shot speakers are not recorded.
    /// </summary>
    public static bool IsSoundPlaying(SoundList id) => GetSpeaker(id) != null;

    public static Speaker? GetSpeaker(SoundList id) => loopSoundList.TryGetValue(id, out var s) && s.IsAlive ? s : null;

    public static AudioClip? GetSoundClip(SoundList id)
    {
        Load();
        return m_audioDic.GetValueOrDefault(id);
    }

    /// <summary>Reads the sound list once; a missing or unreadable list leaves the game silent, never failing.</summary>
    private static void Load()
    {
        var s = S;
        if (s.Loaded) return;
        // Set before reading, so a failed load is not tried again and does not log its warning on
        // every sound.
        s.Loaded = true;
        string? text = FileIOManager.ReadTextFile(SoundListName, SoundListExtension);
        if (text == null)
        {
            Log.Warning("No sound list " + GlobalDefine.ContentsPath + SoundListName + ": the game plays no sounds.");
            return;
        }
        JsonElement root;
        try { root = JsonDocument.Parse(text).RootElement; }
        catch (JsonException e)
        {
            Log.Error("The sound list is not readable JSON: " + e.Message);
            return;
        }
        if (root.ValueKind != JsonValueKind.Array)
        {
            Log.Error("The sound list is not a JSON array.");
            return;
        }
        foreach (var entry in root.EnumerateArray())
        {
            // The order matters: TryGetProperty throws on a value that is not an object, and
            // TryGetInt32 on one that is not a number. An Id such as 2.5 passes the number test
            // but fails TryGetInt32.
            if (entry.ValueKind != JsonValueKind.Object
                || !entry.TryGetProperty("Id", out var idValue) || idValue.ValueKind != JsonValueKind.Number || !idValue.TryGetInt32(out int id)
                || !entry.TryGetProperty("SoundName", out var nameValue) || nameValue.ValueKind != JsonValueKind.String)
            {
                Log.Warning("Sound list entry skipped (needs an integer \"Id\" and a string \"SoundName\"): " + entry.GetRawText());
                continue;
            }
            var key = (SoundList)id;
            string name = nameValue.GetString()!;
            // Only loaded clips count as taken. If the first entry for id 5 has no usable clip, a
            // second entry for id 5 is still tried.
            if (s.Clips.ContainsKey(key))
            {
                Log.Warning($"Sound list: id {id} repeats (\"{name}\"); the first entry is kept.");
                continue;
            }
            if (LoadClip(name) is { } clip) s.Clips[key] = clip;
        }
    }

    private static AudioClip? LoadClip(string name)
    {
        string? path = FileIOManager.GetSoundFile(SoundFolder + name, ClipExtension);
        if (path == null)
        {
            Log.Warning($"Sound clip missing: {GlobalDefine.ContentsPath}{SoundFolder}{name}");
            return null;
        }
        try { return AudioClip.FromWav(name, File.ReadAllBytes(path)); }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            Log.Warning($"Sound clip {name} not played: {e.Message}");
            return null;
        }
    }
}
