using Keyfall.Core;

namespace Keyfall.Audio;

/// <summary>
/// The player's settings. This part holds the sound and music switches: each is read once at
/// start-up, stored when the player flips it, and applied as the channel's volume, so a channel
/// switched off keeps playing silently and comes back where it then is. The language settings
/// live in the other part of this class.
/// </summary>
public sealed partial class SettingsMgr : Singleton<SettingsMgr>
{
    public const string SOUND_KEY = "OpenSound";
    public const string MUSIC_KEY = "OpenMusic";

    /// <summary>Music volume while the music is on.</summary>
    public float musicValue = 0.5f;

    /// <summary>Effects volume while the effects are on.</summary>
    public float soundValue = 1.0f;

    private bool m_openSound = true;
    private bool m_openMusic = true;

    /// <summary>Effects on; setting it stores the switch and applies it at once.</summary>
    public bool OpenSound
    {
        get => m_openSound;
        set
        {
            m_openSound = value;
            LocalSave.SetBool(SOUND_KEY, value);
            SoundMgr.Instance.SetSoundVo(soundValue, !value);
        }
    }

    /// <summary>Music on; setting it stores the switch and applies it at once.</summary>
    public bool OpenMusic
    {
        get => m_openMusic;
        set
        {
            m_openMusic = value;
            LocalSave.SetBool(MUSIC_KEY, value);
            SoundMgr.Instance.SetMusicVol(musicValue, !value);
        }
    }

    /// <summary>Start-up: the sound switches first, the colour symbols, then the language.</summary>
    public void Init()
    {
        InitSound();
        InitSymbols();
        InitLanguage();
    }

    /// <summary>
    /// Reads both switches (on when never stored) and applies them. Nothing is written here: a
    /// key first appears when the player flips its switch.
    /// </summary>
    private void InitSound()
    {
        m_openMusic = LocalSave.GetBool(MUSIC_KEY, true);
        m_openSound = LocalSave.GetBool(SOUND_KEY, true);
        SoundMgr.Instance.SetMusicVol(musicValue, !m_openMusic);
        SoundMgr.Instance.SetSoundVo(soundValue, !m_openSound);
    }

    /// <summary>The language part of start-up, given by the language settings when they exist.</summary>
    partial void InitLanguage();
}
