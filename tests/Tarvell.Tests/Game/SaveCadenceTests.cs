using Tarvell.Board.View;
using Tarvell.Game;

namespace Tarvell.Tests.Game;

/// <summary>The saves made as the score goes up: every 51st update locally, every 201st with an upload.</summary>
public sealed class SaveCadenceTests
{
    private static Dictionary<int, ScoreUpdateSave> Run(int updates)
    {
        var cadence = new SaveCadence();
        var saves = new Dictionary<int, ScoreUpdateSave>();
        for (var n = 1; n <= updates; n++)
            if (cadence.Next() is var save and not ScoreUpdateSave.None)
                saves[n] = save;
        return saves;
    }

    [Fact]
    public void Every_fifty_first_update_saves_locally_and_the_two_hundred_first_uploads()
    {
        var saves = Run(410);

        Assert.Equal([51, 102, 153, 201, 204, 255, 306, 357, 402, 408], saves.Keys.Order());
        Assert.Equal(ScoreUpdateSave.Upload, saves[201]);
        Assert.Equal(ScoreUpdateSave.Upload, saves[402]);
        Assert.All(saves.Where(s => s.Key is not (201 or 402)), s => Assert.Equal(ScoreUpdateSave.Local, s.Value));
    }

    [Fact]
    public void When_both_fall_on_one_update_the_local_save_is_made_and_the_upload_comes_with_the_next()
    {
        // 201 and 51 next meet at the 3417th update (both counters run from the scene's start).
        var saves = Run(3620);

        Assert.Equal(ScoreUpdateSave.Local, saves[3417]);
        Assert.Equal(ScoreUpdateSave.Upload, saves[3418]);
        // The uploads then keep their 201 from the late one.
        Assert.Equal(ScoreUpdateSave.Upload, saves[3619]);
    }
}

/// <summary>The saves through the display and the board, as a game plays.</summary>
[Collection(Tarvell.Tests.Data.GlobalState.Name)]
public sealed class PlaySavesTests : IDisposable
{
    private readonly MemoryGameStore _store = new() { SavedGame = PacingTests.TwoMerges };
    private readonly GameRig _rig;

    public PlaySavesTests()
    {
        _rig = new GameRig(store: () => _store);
        _rig.WithProfile(PacingTests.TwoMerges).Open();
        _rig.TapToStart();
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Score_updates_save_the_game_in_progress_at_the_fifty_first_and_upload_at_the_two_hundred_first()
    {
        var (saves, uploads) = (_store.Saves, _store.Uploads);
        for (var n = 1; n <= 50; n++)
            _rig.Hud.updateUserProgress(2);
        Assert.Equal(saves, _store.Saves);

        _rig.Hud.updateUserProgress(2);
        Assert.Equal(saves + 1, _store.Saves);
        Assert.Equal(uploads, _store.Uploads);
        Assert.Equal(_rig.Board.Rules.SaveGame(), _store.SavedGame);

        for (var n = 52; n <= 201; n++)
            _rig.Hud.updateUserProgress(2);
        Assert.Equal(saves + 4, _store.Saves);
        Assert.Equal(uploads + 1, _store.Uploads);
    }
}
