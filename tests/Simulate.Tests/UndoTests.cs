namespace Spadework.Tools.Simulate.Tests;

/// <summary>
/// Undo takes back the user's move and every computer move since, with the generator: played again the same way,
/// the game goes on exactly as if it had never been taken back.
/// </summary>
public class UndoTests
{
    private static (byte[] Records, int Undos) Simulate(int games, int seed, bool undo, bool expert = false)
    {
        string folder = Path.Combine(Path.GetTempPath(), "spadework-undo-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            using var buffer = new MemoryStream();
            int undos;
            using (var writer = new RecordWriter(buffer))
            using (var simulator = new GameSimulator(seed, folder) { UndoEachUserMove = undo })
            {
                if (expert)
                {
                    for (int s = 1; s < 4; s++) Game.ZebGameManager.seatLevels[s] = Game.Expert.PlayLevel.Expert;
                    Game.ZebGameManager.expertOnWorker = false;
                }
                simulator.Run(games, writer);
                undos = simulator.Undos;
            }
            return (buffer.ToArray(), undos);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(2, 3, false)]
    [InlineData(1, 4, true)]
    public void Undoing_every_user_move_and_making_it_again_gives_the_records_of_a_game_never_undone(int games, int seed, bool expert)
    {
        var plain = Simulate(games, seed, undo: false, expert);
        var undone = Simulate(games, seed, undo: true, expert);
        // Each round: the bid and thirteen cards.
        Assert.Equal(games * 5 * 14, undone.Undos);
        Assert.Equal(System.Text.Encoding.UTF8.GetString(plain.Records), System.Text.Encoding.UTF8.GetString(undone.Records));
    }
}
