using Keyfall.Field;
using Keyfall.Level;

namespace Keyfall.Tests.Field;

[Collection(GameCollection.Name)]
public sealed class OpenedLockSaveTests
{
    private static int OpenedLocks(LevelData d) => d.LockColorList.Sum(layer => layer.Sum(plank => plank.Count(l => l.lockState == 1)));

    private static string KeysLeft(FieldSession s) => string.Join(",", s.Pile.layerList.SelectMany(l => l.basketList).Select(b => b.boxData.remainKey));

    [Fact]
    public void Locks_opened_by_a_tap_are_on_disk_a_second_and_a_half_later_so_a_killed_game_resumes_with_them_open()
    {
        string dir = Path.Combine(Path.GetTempPath(), "keyfall-opened-" + Guid.NewGuid().ToString("N"));
        try
        {
            int opened;
            string keysLeft;
            using (var s = FieldSession.Start(level: 3, dataDir: dir))
            {
                var box = s.Boxes().First(b => FieldPlayer.HasReachableLock(b.ColorID));
                s.Tap(box);
                // The keys fly and their locks open; then no further tap, only the store's second.
                Assert.True(s.RunUntil(() => OpenedLocks(s.Info.levelData!) > 0, 5f), "no lock opened");
                s.Settle(0f);
                s.Advance(1.5f);
                opened = OpenedLocks(s.Info.levelData!);
                keysLeft = KeysLeft(s);
                Assert.True(opened > 0);
                // The process dies here without quitting: only what the store wrote by itself survives.
            }
            using (var s = FieldSession.Start(level: 3, dataDir: dir, settle: false))
            {
                Assert.Equal(opened, OpenedLocks(s.Info.levelData!));
                // The box that gave the keys is stored with them gone, so the books balance on resume.
                Assert.Equal(keysLeft, KeysLeft(s));
                s.Settle(1f);
                int layers = s.Info.levelData!.LockColorList.Count;
                Assert.True(s.PlayBot(() => s.View.completeLayer == layers), $"cleared {s.View.completeLayer} of {layers}");
            }
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
