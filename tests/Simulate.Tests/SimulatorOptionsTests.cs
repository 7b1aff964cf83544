/*
 * Checks the command line parser on its own, without starting a process: accepted arguments yield
 * an options object and a null error, refused ones yield null and a message that starts with the
 * reason.
 */
namespace Spadework.Tools.Simulate.Tests;

public class SimulatorOptionsTests
{
    [Fact]
    public void The_three_options_are_read_in_any_order()
    {
        var options = SimulatorOptions.Parse(new[] { "--records", "out.jsonl", "--seed", "-7", "--games", "12" }, out var error);
        Assert.Null(error);
        Assert.Equal(new SimulatorOptions(12, -7, "out.jsonl"), options);
        // Giving only the number of games shows the defaults: seed 1 and no records file.
        Assert.Equal(new SimulatorOptions(1, 1, null), SimulatorOptions.Parse(new[] { "--games", "1" }, out _));
        Assert.True(SimulatorOptions.Parse(new[] { "--interrupt", "--games", "3" }, out _)!.Interrupt);
        Assert.False(SimulatorOptions.Parse(new[] { "--games", "3" }, out _)!.Interrupt);
    }

    [Theory]
    [InlineData(new string[0], "--games is required")]
    [InlineData(new[] { "--games", "0" }, "--games wants")]
    [InlineData(new[] { "--games", "-3" }, "--games wants")]
    [InlineData(new[] { "--games", "2x" }, "--games wants")]
    [InlineData(new[] { "--games", "2", "--seed", "1.5" }, "--seed wants")]
    [InlineData(new[] { "--games" }, "--games needs a value")]
    [InlineData(new[] { "--games", "2", "--records", " " }, "--records wants")]
    [InlineData(new[] { "--games", "2", "--fast" }, "unknown argument")]
    public void A_command_line_it_does_not_understand_is_refused_with_the_reason(string[] args, string reason)
    {
        // Both halves of a refusal are checked: no options come back, and the error begins with
        // the expected text, so whatever follows it may change freely.
        Assert.Null(SimulatorOptions.Parse(args, out var error));
        Assert.StartsWith(reason, error);
    }
}
