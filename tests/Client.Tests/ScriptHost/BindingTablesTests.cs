/*
 * Covers the tables a script domain keeps for method redirections and default creators. The tests
 * fill tables through registration, then pass them between domains in two ways: copying, which
 * merges entries into separate tables, and sharing, which hands over the same object. They fix who
 * wins on a clash and what survives a release.
 */
using System.Reflection;
using NorvexVR.Client.ScriptHost;

namespace NorvexVR.Tests.ScriptHost;

public sealed class BindingTablesTests
{
    /// <summary>
    /// The three empty methods exist only as distinct keys and targets for the tables. They are
    /// private and static, so both binding flags are needed to find them.
    /// </summary>
    static readonly MethodInfo a = typeof(BindingTablesTests).GetMethod(nameof(A), BindingFlags.NonPublic | BindingFlags.Static)!;
    static readonly MethodInfo b = typeof(BindingTablesTests).GetMethod(nameof(B), BindingFlags.NonPublic | BindingFlags.Static)!;
    static readonly MethodInfo c = typeof(BindingTablesTests).GetMethod(nameof(C), BindingFlags.NonPublic | BindingFlags.Static)!;
    static void A() { }
    static void B() { }
    static void C() { }

    [Fact]
    public void The_first_redirection_for_a_method_stays()
    {
        var t = new BindingTables();
        Assert.True(t.RegisterRedirection(a, b));
        // A second registration for the same method reports false and leaves the first target in
        // place.
        Assert.False(t.RegisterRedirection(a, c));
        Assert.Same(b, t.MethodRedirections[a]);
    }

    [Fact]
    public void A_copy_takes_the_main_tables_with_the_domains_own_entries_winning_and_stays_independent()
    {
        var main = new ScriptDomain(ScriptDomainKind.Main, "main");
        var scene = new ScriptDomain(ScriptDomainKind.Scene, "scene");
        main.Tables.RegisterRedirection(a, b);
        main.Tables.RegisterRedirection(b, b);
        main.Tables.DefaultCreators[typeof(string)] = () => "main";
        // Clashes with main's entry for the same method and is made before the copy, so the copy
        // has to skip that key.
        scene.Tables.RegisterRedirection(a, c);

        scene.CopyTables(main);
        // Registered after the copy, so it must not show up in the scene's tables.
        main.Tables.RegisterRedirection(c, c);

        Assert.Same(c, scene.Tables.MethodRedirections[a]);
        Assert.Same(b, scene.Tables.MethodRedirections[b]);
        Assert.False(scene.Tables.MethodRedirections.ContainsKey(c));
        Assert.Equal("main", scene.Tables.DefaultCreators[typeof(string)]());
        Assert.NotSame(main.Tables, scene.Tables);
    }

    [Fact]
    public void Shared_tables_survive_the_release_of_the_domain_that_shared_them()
    {
        var scene = new ScriptDomain(ScriptDomainKind.Scene, "scene");
        var instance = new ScriptDomain(ScriptDomainKind.Instance, "Door_1");
        scene.Tables.RegisterRedirection(a, b);
        instance.ShareTables(scene);
        var shared = instance.Tables;

        // Release must leave the scene with empty tables without clearing the object the instance
        // still uses. Emptying it in place would take the instance's redirections away.
        scene.Release();

        Assert.True(scene.Tables.IsEmpty);
        Assert.Same(shared, instance.Tables);
        Assert.Same(b, instance.Tables.MethodRedirections[a]);
    }
}
