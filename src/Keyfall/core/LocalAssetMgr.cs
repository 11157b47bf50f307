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
        var asset = Store?.Load<TextAsset>(path);
        if (asset is null) Log.Error("Failed Load_RefData from " + path);
        callback?.Invoke(asset);
    }

    /// <summary>A window template "ui/Win_" + name.</summary>
    public ObjectTemplate? UIPrb_Local(string name)
    {
        var path = basic_ui + "Win_" + name;
        var t = Store?.Load<ObjectTemplate>(path);
        if (t is null) Log.Error("Failed UIPrb_Local from " + path);
        return t;
    }

    /// <summary>A scene-object template under "Prefab/".</summary>
    public ObjectTemplate? Load_Prefab(string name)
    {
        var path = basic_prefab + name;
        var t = Store?.Load<ObjectTemplate>(path);
        if (t is null) Log.Error("Failed Load_UIPrefab from " + path);
        return t;
    }

    /// <summary>A UI template under "Prefab/ui/".</summary>
    public ObjectTemplate? Load_UIPrefab(string name)
    {
        var path = basic_prefab + basic_ui + name;
        var t = Store?.Load<ObjectTemplate>(path);
        if (t is null) Log.Error("Failed Load_UIPrefab from " + path);
        return t;
    }

    public Sprite? Load_UISprite(string atlasName, string spriteName)
    {
        var path = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Atlas/{0}/{1}", atlasName, spriteName);
        var s = Store?.Load<Sprite>(path);
        if (s is null) Log.Error("Load_UISprite: sprite = " + path + ", failed!");
        return s;
    }

    public AudioClip? Load_Music(string name)
    {
        var path = basic_music + name;
        var c = Store?.Load<AudioClip>(path);
        if (c is null) Log.Error("Failed Load_Music from " + path);
        return c;
    }

    public TextAsset? Load_RefJson(string name)
    {
        var path = basic_refjson + name;
        var t = Store?.Load<TextAsset>(path);
        if (t is null) Log.Error("Failed Load_RefJson from " + path);
        return t;
    }
}
