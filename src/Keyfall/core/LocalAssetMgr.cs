using Keyfall.Engine.Audio;
using Keyfall.Engine.Logging;
using Keyfall.Engine.Rendering;
using Keyfall.Engine.Resources;
using Keyfall.Engine.Scene;

namespace Keyfall.Core;

/// <summary>Loads the game's assets by folder convention; a missing asset is logged and answers null.</summary>
public sealed class LocalAssetMgr : Singleton<LocalAssetMgr>
{
    public const string basic_ui = "ui/";
    public const string basic_refdata = "refdata/";
    public const string basic_music = "Sound/";
    public const string basic_refjson = "Refjson/";
    public const string basic_prefab = "Prefab/";

    private static ResourceStore? Store => World.Current?.Resources;

    public void Init() { }
    public void Clear() { }

    /// <summary>A reference table's text; the callback always runs, with null when the table is missing.</summary>
    public void Load_RefData(string name, Action<TextAsset?> callback)
    {
        var path = basic_refdata + name;
        callback?.Invoke(Load<TextAsset>(path, "Failed Load_RefData from "));
    }

    /// <summary>A window template "ui/Win_" + name.</summary>
    public ObjectTemplate? UIPrb_Local(string name)
    {
        var path = basic_ui + "Win_" + name;
        return Load<ObjectTemplate>(path, "Failed UIPrb_Local from ");
    }

    /// <summary>A scene-object template under "Prefab/" (its failure reads as the UI templates' one).</summary>
    public ObjectTemplate? Load_Prefab(string name)
    {
        var path = basic_prefab + name;
        return Load<ObjectTemplate>(path, "Failed Load_UIPrefab from ");
    }

    /// <summary>A UI template under "Prefab/ui/".</summary>
    public ObjectTemplate? Load_UIPrefab(string name)
    {
        var path = basic_prefab + basic_ui + name;
        return Load<ObjectTemplate>(path, "Failed Load_UIPrefab from ");
    }

    public Sprite? Load_UISprite(string atlasName, string spriteName)
    {
        var path = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Atlas/{0}/{1}", atlasName, spriteName);
        return Load<Sprite>(path, "Load_UISprite: sprite = ", ", failed!");
    }

    public AudioClip? Load_Music(string name)
    {
        var path = basic_music + name;
        return Load<AudioClip>(path, "Failed Load_Music from ");
    }

    public TextAsset? Load_RefJson(string name)
    {
        var path = basic_refjson + name;
        return Load<TextAsset>(path, "Failed Load_RefJson from ");
    }

    // Every kind of asset fails the same way: the error names the path, and the caller gets null.
    // The text is only put together on a failure; effects are loaded on every playing.
    private static T? Load<T>(string path, string before, string after = "") where T : class
    {
        var asset = Store?.Load<T>(path);
        if (asset is null) Log.Error(before + path + after);
        return asset;
    }
}
