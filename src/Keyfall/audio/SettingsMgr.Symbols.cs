using Keyfall.Core;

namespace Keyfall.Audio;

/// <summary>
/// The colour-symbols switch: off until the player turns it on, stored when flipped and read at
/// start-up. The field listens to <see cref="ColourSymbolsChanged"/> and shows or hides the
/// symbols on its pieces at once.
/// </summary>
public sealed partial class SettingsMgr
{
    public const string SYMBOLS_KEY = "ColourSymbols";

    private bool m_colourSymbols;

    /// <summary>Raised with the new value whenever the switch is flipped.</summary>
    public event Action<bool>? ColourSymbolsChanged;

    /// <summary>Every lock, crate and key shows its colour's symbol; setting it stores the switch and applies it at once.</summary>
    public bool ColourSymbols
    {
        get => m_colourSymbols;
        set
        {
            m_colourSymbols = value;
            LocalSave.SetBool(SYMBOLS_KEY, value);
            ColourSymbolsChanged?.Invoke(value);
        }
    }

    // Like the sound switches, nothing is written until the player flips it.
    private void InitSymbols() => m_colourSymbols = LocalSave.GetBool(SYMBOLS_KEY, false);
}
