using Keyfall.Core;
using Keyfall.Engine.Audio;
using Keyfall.Engine.Resources;

namespace Keyfall.Audio;

/// <summary>
/// The game's sounds, made by code rather than shipped as files: the looping music and the six
/// short effects, each registered in the resource store under the sound folder so the asset
/// loader finds them by name. A sound is made the first time it is asked for and then kept for
/// the whole process (every build is identical), so a fresh world costs nothing to set up again.
/// </summary>
public static class ClipSynth
{
    /// <summary>Every sound is mono at CD rate.</summary>
    public const int SampleRate = 44100;

    public const string Music = "bgm";

    /// <summary>The effects, in the order the game names them.</summary>
    public static readonly IReadOnlyList<string> Effects = new[] { "btn", "close", "reward", "choose", "lock", "success" };

    private static readonly Dictionary<string, Func<int, float[]>> s_makers = new(StringComparer.Ordinal)
    {
        [Music] = BackgroundTune.Render,
        ["btn"] = EffectSounds.Button,
        ["close"] = EffectSounds.Close,
        ["reward"] = EffectSounds.Reward,
        ["choose"] = EffectSounds.Choose,
        ["lock"] = EffectSounds.Lock,
        ["success"] = EffectSounds.Success,
    };

    private static readonly MadeOnce<AudioClip> s_clips = new(s_makers.Keys, name =>
        s_makers.TryGetValue(name, out var make) ? new AudioClip(name, SampleRate, make(SampleRate)) : null);

    /// <summary>The music and every effect.</summary>
    public static IEnumerable<string> Names => s_clips.Names;

    /// <summary>The clip of that name, made now if it has not been yet; null for a name the game has no sound for.</summary>
    public static AudioClip? Get(string name) => s_clips.Get(name);

    /// <summary>Whether the game has a sound of that name to make.</summary>
    public static bool Knows(string name) => s_makers.ContainsKey(name);

    /// <summary>
    /// Makes the clip on a worker thread, so the music (a fifth of a second of work, more in a
    /// debug build) never holds up a frame; the finished clip is kept like any other, so the
    /// store hands it out at once afterwards. Already made: an already finished task.
    /// </summary>
    public static Task MakeInBackground(string name) =>
        s_clips.IsMade(name) ? Task.CompletedTask : Task.Run(() => { s_clips.Get(name); });

    /// <summary>Synthesises the clip afresh, bypassing the cache (for measuring the cost of making it).</summary>
    internal static AudioClip? Make(string name) => s_clips.Make(name);

    /// <summary>Puts every sound into the store, to be made on its first load; sounds already there are left alone.</summary>
    public static void Register(ResourceStore store) => s_clips.Register(store, name => LocalAssetMgr.basic_music + name);
}
