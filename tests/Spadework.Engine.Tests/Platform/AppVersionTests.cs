/*
 * Checks how AppVersion takes a version text and a commit from an assembly's metadata. Build makes
 * an in-memory assembly with the wanted assembly version and informational version, and the tests
 * pass it to FromAssembly or CommitOf.
 */
using System.Reflection;
using System.Reflection.Emit;
using Spadework.Engine.Platform;

namespace Spadework.Engine.Tests.Platform;

public sealed class AppVersionTests
{
    /// <summary>
    /// A null informational leaves the attribute off, which is a different case from an attribute
    /// whose text holds just a commit.
    /// </summary>
    private static AssemblyBuilder Build(string name, Version? version, string? informational)
    {
        var assemblyName = new AssemblyName(name) { Version = version };
        var attributes = informational == null
            ? Array.Empty<CustomAttributeBuilder>()
            : [new CustomAttributeBuilder(typeof(AssemblyInformationalVersionAttribute).GetConstructor([typeof(string)])!, [informational])];
        return AssemblyBuilder.DefineDynamicAssembly(assemblyName, AssemblyBuilderAccess.Run, attributes);
    }

    [Theory]
    [InlineData("2.4.1+5f3c9e0a", "2.4.1")]
    [InlineData("2.4.1-beta", "2.4.1-beta")]
    [InlineData("3.0", "3.0")]
    public void The_informational_version_is_used_without_its_commit(string informational, string expected)
    {
        Assert.Equal(expected, AppVersion.FromAssembly(Build("WithInfo", new Version(9, 9, 9, 9), informational)));
    }

    [Fact]
    public void Without_an_informational_version_the_assembly_version_gives_major_and_minor()
    {
        Assert.Equal("4.5", AppVersion.FromAssembly(Build("Plain", new Version(4, 5, 6, 7), null)));
        Assert.Equal("4.5", AppVersion.FromAssembly(Build("CommitOnly", new Version(4, 5, 6, 7), "+abc")));
        Assert.Equal("", AppVersion.FromAssembly(null));
    }

    [Theory]
    [InlineData("1.0+cf3675f4182c2c667b9f0a9fdb71c9654370af06", "cf3675f4182c2c667b9f0a9fdb71c9654370af06")]
    [InlineData("2.4.1-beta+5f3c9e0a", "5f3c9e0a")]
    [InlineData("3.0", "")]
    [InlineData(null, "")]
    public void The_commit_is_the_part_after_the_plus(string? informational, string expected)
    {
        Assert.Equal(expected, AppVersion.CommitOf(Build("Commit", new Version(1, 0), informational)));
    }
}
