/*
 * Lays out a static page of labels, one row for each entry of a fixed table, using SceneKit's
 * camera and label helpers; the class does nothing more once Build has returned.
 */
using Keyfall.Engine.Mathx;
using Keyfall.Engine.Scene;

namespace Keyfall.Desktop.VisualBed;

/// <summary>Each of the game's fifteen languages: its own name and a short line, one row each.</summary>
internal static class TextScene
{
    private static readonly string[] Lines =
    {
        "English: Open every lock!",
        "简体中文：打开所有的锁！",
        "繁體中文：打開所有的鎖！",
        "Deutsch: Öffne alle Schlösser!",
        "Español: ¡Abre todos los candados!",
        "français : Ouvre tous les cadenas !",
        "Bahasa Indonesia: Buka semua gembok!",
        "Italiano: Apri tutti i lucchetti!",
        "日本語：すべての鍵を開けよう！",
        "한국인: 모든 자물쇠를 여세요!",
        "português: Abra todos os cadeados!",
        "русский: Откройте все замки!",
        "ไทย: ปลดล็อกกุญแจทั้งหมด!",
        "Türk: Tüm kilitleri aç!",
        "Tiếng Việt: Mở tất cả ổ khóa!",
    };

    public static void Build(World world)
    {
        SceneKit.AddCamera(new System.Numerics.Vector3(0, 0, -10), System.Numerics.Vector3.Zero);
        SceneKit.Label("text", 0.5f, 0.05f, 0.035f, color: ColorF.FromHex("#5A3A22"));
        for (int i = 0; i < Lines.Length; i++)
        {
            // Rows are left-aligned and step down by 0.056 of the screen height, from 0.12 to
            // 0.904 for the fifteenth, so a sixteenth would land at 0.96, near the bottom edge.
            SceneKit.PlainLabel(Lines[i], 0.06f, 0.12f + i * 0.056f, 0.026f, align: 0f);
        }
    }
}
