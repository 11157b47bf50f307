namespace Keyfall.Fuzz;

/// <summary>One outside input of the game and how to damage it, feed it in and judge what came out.</summary>
public abstract class FuzzKind
{
    public abstract string Name { get; }

    /// <summary>Error lines the game is meant to write for this input (the tables' own complaints, parts not built yet).</summary>
    public virtual IReadOnlyList<string> AllowedErrors => FuzzBase.UnbuiltErrors;

    /// <summary>Logged exceptions that are the game's answer to this input rather than a crash (their first line starts so).</summary>
    public virtual IReadOnlyList<string> AllowedExceptions => Array.Empty<string>();

    /// <summary>Makes the damaged input from <paramref name="r"/>, runs the game on it in <paramref name="dir"/> and fills in <paramref name="c"/>.</summary>
    public abstract void Run(FuzzCase c, Random r, string dir);

    public static readonly IReadOnlyList<FuzzKind> All = new FuzzKind[]
    {
        new PrefsFileKind(),
        new LevelRecordKind(),
        new BankedKeysKind(),
        new CountersKind(),
        new LanguageKind(),
        new WindowPlaceKind(),
        new TablesKind(),
        new PileTemplatesKind(),
        new PlaceholdersKind(),
        new EnvironmentKind(),
    };
}
