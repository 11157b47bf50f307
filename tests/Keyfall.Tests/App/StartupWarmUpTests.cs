using Keyfall.App;
using Keyfall.Engine.Hosting;
using Keyfall.Tests.Support;
using Keyfall.UI;

namespace Keyfall.Tests.App;

[Collection(GameCollection.Name)]
public sealed class StartupWarmUpTests
{
    [Fact]
    public void The_warm_up_draws_every_picture_the_first_level_opens_with()
    {
        using var host = new HeadlessHost();
        // Every atlas load is noted on its way to the atlas; the game's own registration leaves
        // paths already there alone, so these stand in front of it.
        var loaded = new List<string>();
        foreach (var name in UIAtlas.SpriteNames)
            host.World.Resources.RegisterFactory(UIAtlas.PathOf(name), () =>
            {
                lock (loaded) loaded.Add(name);
                return UIAtlas.Get(name);
            });
        GameStartup.CreateStartupObject();
        Assert.True(host.RunUntil(() => host.World.Interactive, GameBoot.MaxStartupSeconds));
        host.Step();

        // The loading window's own pictures are drawn before the warm-up could help.
        var firstLevel = loaded.Except(["progress_bg", "progress_fill"]).Distinct().ToList();
        Assert.NotEmpty(firstLevel);
        Assert.Empty(firstLevel.Except(StartupWarmUp.FirstScreenSprites));
        // And nothing is drawn ahead that the first level does not show.
        Assert.Empty(StartupWarmUp.FirstScreenSprites.Except(firstLevel));
    }

    [Fact]
    public async Task What_the_workers_draw_is_what_the_game_would_have_drawn()
    {
        // A failure on a worker would go unseen in the game; here it fails the test.
        await StartupWarmUp.Begin();

        foreach (var name in StartupWarmUp.FirstScreenSprites)
        {
            var kept = UIAtlas.Get(name);
            var fresh = UIAtlas.Draw(name);
            Assert.NotNull(kept);
            Assert.Equal(fresh!.Pixels, kept.Pixels);
            Assert.Equal((fresh.Width, fresh.Height, fresh.BorderLeft, fresh.BorderTop), (kept.Width, kept.Height, kept.BorderLeft, kept.BorderTop));
        }
    }
}
