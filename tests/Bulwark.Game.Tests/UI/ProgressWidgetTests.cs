/*
 * Checks the widgets that show progress: the bar of stage pieces, the row of win stars and the
 * scoring that feeds both. Bar builds a small scene for the piece tests, the star and stage rules
 * are called directly with plain numbers, and the last test plays a level through to see kills
 * become stars and a stage piece. Progress is judged by the sprites the images carry, so the empty
 * and full sprites have to stay distinct.
 */
using System.Numerics;
using Bulwark.Game.Crowd;
using Bulwark.Game.Tests.Crowd;
using Bulwark.Game.UI;
using Bulwark.Platform.Canvas;
using Bulwark.Platform.Devices;

namespace Bulwark.Game.Tests.UI;

[Collection(GameCollection.Name)]
public class ProgressWidgetTests
{
    static readonly Sprite Empty = new() { Name = "empty" };
    static readonly Sprite Full = new() { Name = "full" };

    /// <summary>A scene with a stage bar of <paramref name="pieces"/> pieces, built in its first frame.</summary>
    static (GameWorld World, UIStageProgressBar Bar) Bar(int pieces, float spacing = 40f, float fill = 0f)
    {
        UIStageProgressBar? bar = null;
        var w = new GameWorld();
        w.Scene("Bar", e =>
        {
            var root = e.Objects.Create("Canvas");
            root.AddComponent<Canvas>();
            var piece = e.Objects.CreateTemplate("Piece");
            piece.AddComponent<RectTransform>();
            piece.AddComponent<Image>();
            var o = e.Objects.Create("Stage", root.Transform);
            o.AddComponent<RectTransform>();
            bar = o.AddComponent<UIStageProgressBar>();
            bar.barCount = pieces;
            bar.horizontalSpace = spacing;
            bar.barObject = piece;
            bar.barPieceEmpty = Empty;
            bar.barPieceFilled = Full;
            bar.fillRate = fill;
        });
        w.Start();
        // The pieces do not exist until the first frame has run, so bars is only read after this
        // step.
        w.Host.Step();
        return (w, bar!);
    }

    static int Filled(UIStageProgressBar bar) => bar.bars.Count(b => b.Sprite == Full);

    [Theory]
    [InlineData(5, new[] { -80f, -40f, 0f, 40f, 80f })]
    [InlineData(4, new[] { -60f, -20f, 20f, 60f })]
    public void ThePieces_AreCentredOnTheBarsAnchor(int pieces, float[] xs)
    {
        var (w, bar) = Bar(pieces);
        using var _ = w;
        Assert.Equal(xs, bar.bars.Select(b => b.GetComponent<RectTransform>()!.AnchoredPosition.X));
        Assert.All(bar.bars, b => Assert.Equal(Vector3.One, b.Transform.LocalScale));
    }

    [Theory]
    [InlineData(0.5f, 2)]
    [InlineData(1.7f, 5)]
    [InlineData(-1f, 0)]
    [InlineData(1f, 5)]
    public void UpdateBar_FillsTheWholePiecesOfTheClampedFill_AndLeavesTheFillRate(float fill, int filled)
    {
        var (w, bar) = Bar(5, fill: 0.2f);
        using var _ = w;
        Assert.Equal(1, Filled(bar));
        bar.UpdateBar(fill);
        Assert.Equal(filled, Filled(bar));
        // UpdateBar changes only what is shown; the stored rate keeps its 0.2.
        Assert.Equal(0.2f, bar.fillRate);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(12)]
    [InlineData(19)]
    public void IncreaseByOne_FillsThePiecesOneByOne_EvenWhereTheSumFallsAHairShort(int pieces)
    {
        var (w, bar) = Bar(pieces);
        using var _ = w;
        for (int i = 1; i <= pieces; i++)
        {
            bar.IncreaseByOne();
            // The rate is a sum of steps of 1 / pieces, and float rounding can leave it just under
            // i / pieces; plain truncation would then show one piece too few.
            Assert.Equal(i, Filled(bar));
        }
        bar.IncreaseByOne();
        Assert.Equal(pieces, Filled(bar));
        // Only the display is clamped: one call too many takes the stored rate past 1, to 1.25
        // with four pieces.
        Assert.Equal(1f + 1f / pieces, bar.fillRate, 4);
    }

    [Fact]
    public void FillStars_PopsTheStarsInTurn_FillingTheThirdAt0Point8Seconds()
    {
        StarsManager? stars = null;
        using var w = new GameWorld();
        w.Scene("Stars", e =>
        {
            stars = e.Objects.Create("Stars").AddComponent<StarsManager>();
            stars.filledStar = Full;
            stars.starImages = Enumerable.Range(0, 3).Select(i => e.Objects.Create($"Star{i}", stars.Transform).AddComponent<Image>()).ToArray();
        });
        w.Start();
        w.Host.FrameTime = 0.05f;
        w.Host.Step();
        var images = stars!.starImages;

        stars.FillStars(0);
        // A full second, longer than three stars need, shows that zero stars leaves the images
        // alone.
        w.Host.Step(20);
        Assert.All(images, i => Assert.Null(i.Sprite));

        stars.FillStars(3);
        w.Host.Step(3);
        // At 0.15 s the first star is in its pop while the third has not begun, so they run in
        // turn and not together.
        Assert.True(images[0].Transform.LocalScale.X > 1.3f);
        Assert.Equal(Vector3.One, images[2].Transform.LocalScale);
        // Now at 0.75 s, one frame before the third star fills at 0.8 s.
        w.Host.Step(12);
        Assert.Same(Full, images[1].Sprite);
        Assert.Null(images[2].Sprite);
        w.Host.Step(1);
        Assert.All(images, i => Assert.Same(Full, i.Sprite));
        Assert.All(images, i => Assert.Equal(1f, i.Transform.LocalScale.X, 4));

        // More stars than there are fills them all.
        foreach (var i in images) i.Sprite = null;
        stars.FillStars(5);
        w.Host.Step(20);
        Assert.All(images, i => Assert.Same(Full, i.Sprite));
    }

    [Theory]
    [InlineData(0, 10, 1)]
    [InlineData(3, 10, 1)]
    [InlineData(4, 10, 2)]
    [InlineData(7, 10, 2)]
    [InlineData(8, 10, 3)]
    [InlineData(13, 307, 1)]
    [InlineData(0, 0, 3)]
    public void StarsFor_GivesOneForTheWin_AndOneForEachShareOfTheCrowdKilled(int killed, int total, int stars)
    {
        var score = new LevelStars { twoStarsShare = 0.4f, threeStarsShare = 0.75f };
        Assert.Equal(stars, score.StarsFor(killed, total));
    }

    [Theory]
    [InlineData(1, 3, 2, 0)]
    [InlineData(2, 3, 2, 1)]
    [InlineData(3, 3, 3, 0)]
    [InlineData(5, 3, 3, 2)]
    [InlineData(7, 5, 5, 2)]
    [InlineData(4, 1, 1, 0)]
    [InlineData(4, 0, 1, 0)]
    [InlineData(0, 4, 3, 0)]
    public void StagePlace_FollowsTheZonesOfTheLevelNumbers_TheFirstOneLevelShort(int level, int perStage, int pieces, int done)
        => Assert.Equal((pieces, done), LevelStars.StagePlace(level, perStage));

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    public void AWonLevel_FillsTheStarsItsKillsEarned_AndItsStagePiece(int kills, int stars)
    {
        var enemies = new List<EnemyHealth>();
        using var g = new UiGame(storedLevel: 3, more: e =>
        {
            for (int i = 0; i < 5; i++)
                enemies.Add(Bodies.Enemy(e, $"Enemy{i}", new Vector3(-4f + 2f * i, 0f, 6f)).GetComponent<EnemyHealth>()!);
        }).Start();
        g.World.Press(Key.R);
        for (int i = 0; i < kills; i++) enemies[i].Die(Vector3.UnitZ);
        g.Wait(1);
        g.World.Press(Key.E);
        // 90 frames are 1.5 s, enough for three stars to fill in turn by 0.8 s.
        g.Wait(90);

        var score = g.Canvas.Stars;
        // The total still includes the enemies killed; a count of the living would raise the
        // share.
        Assert.Equal(5, score.Enemies);
        Assert.Equal(stars, score.Earned);
        Assert.Equal(stars, score.stars!.starImages.Count(i => i.Sprite == Sprite.FilledStar));
        Assert.True(g.World.Logged($"[STARS] {kills} of 5 enemies killed, stars: {stars}"));
        // Level 3 of stages of 5: the first stage holds levels 1 to 4; levels 1 and 2 behind, and the piece of the level just won.
        var stage = score.stage!;
        Assert.Equal(4, stage.bars.Count);
        Assert.Equal(3, stage.bars.Count(b => b.Sprite == Sprite.BarPiece));
    }
}
