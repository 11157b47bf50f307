using Keyfall.Core;
using Keyfall.Field;
using Keyfall.Level;

namespace Keyfall.Tests.Field;

[Collection(GameCollection.Name)]
public sealed class SaveTests
{
    private static int Banked() => LevelMgr.Instance.levelInfo!.UsingColorKeyCountList.Sum();

    private static int OpenedLocks(LevelData d) => d.LockColorList.Sum(layer => layer.Sum(plank => plank.Count(l => l.lockState == 1)));

    /// <summary>Locks of the colour the tool box could hand a key to now, over every layer slot.</summary>
    private static int Candidates(WorldView view, int colorID) => view.woodLayerList.Sum(layer => layer.GetLockWithColor(colorID).Count);

    [Fact]
    public void A_lock_that_takes_a_banked_key_is_stored_with_the_bank_so_a_kill_on_that_frame_resumes_a_level_that_balances()
    {
        string dir = Path.Combine(Path.GetTempPath(), "keyfall-kill-" + Guid.NewGuid().ToString("N"));
        try
        {
            int opened;
            using (var s = FieldSession.Start(level: 3, dataDir: dir))
            {
                // Bank keys: the tool box empties a fresh box whose colour has fewer free locks in
                // the layers shown than the box has keys; the rest of its keys are banked.
                for (int taps = 0; taps < 60 && Banked() == 0; taps++)
                {
                    var boxes = s.Boxes();
                    var pick = boxes.FirstOrDefault(b => Candidates(s.View, b.ColorID) < (int)b.Box.Type);
                    if (pick.Box is null)
                    {
                        s.Tap(FieldBot.Choose(boxes)!.Value);
                        s.Settle(0.2f);
                        continue;
                    }
                    s.Tap(pick);
                    Send.SendMsg(SendType.UseProp, PropType.ToolBox);
                    s.Settle(0.2f);
                }
                int bank = Banked();
                Assert.True(bank > 0, "no key was ever banked");

                // Play on and stop dead on the frame a lock set up behind takes a banked key.
                s.Halt = () => Banked() < bank;
                s.PlayBot(() => s.Halted);
                Assert.True(s.Halted, "no lock ever took a banked key");
                opened = OpenedLocks(s.Info.levelData!);
                // What the store holds at that moment reaches the disk; the process dies without quitting.
                s.Host.World.Prefs.Flush();
            }
            using (var s = FieldSession.Start(level: 3, dataDir: dir, settle: false))
            {
                s.Books("after a kill");
                Assert.Equal(opened, OpenedLocks(s.Info.levelData!));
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
