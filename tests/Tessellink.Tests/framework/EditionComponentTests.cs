/*
 * Checks the components that switch scene objects on or off by the edition the game runs as. Run
 * starts a host whose launch options carry that edition. The objects are built and their fields
 * set inside a staging block, then released with SetParent(null), after which the tests read
 * ActiveSelf.
 */
using Tessellink.Engine;
using Tessellink.Framework;

namespace Tessellink.Tests.Framework;

public sealed class EditionComponentTests
{
    private static GameHost Run(PublisherType edition) => new(options: new LaunchOptions { Edition = (int)edition });

    /// <summary>
    /// The check holds when "edition is listed" differs from invert, and only then is the object
    /// set to isActive. An empty list with invert holds, for example, as Ostravel is not listed.
    /// The rows marked unchanged start active with isActive false, so a wrong write would show.
    /// </summary>
    [Theory]
    [InlineData(new[] { PublisherType.Ostravel }, false, false, true, false)]   // listed: set to IsActive
    [InlineData(new[] { PublisherType.Corvalen }, false, false, true, true)]    // not listed: unchanged
    [InlineData(new PublisherType[0], false, false, true, true)]                 // empty list: unchanged
    [InlineData(new PublisherType[0], true, false, true, false)]                 // empty list, inverted: set
    [InlineData(new[] { PublisherType.Ostravel }, true, false, true, true)]      // listed, inverted: unchanged
    [InlineData(new[] { PublisherType.Ostravel }, false, true, false, true)]     // listed, shown
    public void Publisher_state_sets_the_object_only_when_the_edition_check_holds(
        PublisherType[] types, bool invert, bool isActive, bool startActive, bool expected)
    {
        using var game = Run(PublisherType.Ostravel);
        SceneObject o;
        using (game.World.BeginStaging())
        {
            o = new SceneObject("button");
            if (!startActive) o.SetActive(false);
            var c = o.AddComponent<PublisherActiveState>();
            c.Types = types;
            c.InvertTypeCheck = invert;
            c.IsActive = isActive;
        }
        if (!startActive) o.SetActive(true); // created at its first activation
        o.SetParent(null);

        Assert.Equal(expected, o.ActiveSelf);
    }

    /// <summary>
    /// Shown equals (edition is Emberlyn) == isTrue. Corvalen with isTrue false gives false ==
    /// false, so the object is shown.
    /// </summary>
    [Theory]
    [InlineData(PublisherType.Emberlyn, true, true)]
    [InlineData(PublisherType.Corvalen, true, false)]
    [InlineData(PublisherType.Emberlyn, false, false)]
    [InlineData(PublisherType.Corvalen, false, true)]
    public void Build_condition_shows_the_object_or_its_children(PublisherType edition, bool isTrue, bool shown)
    {
        using var game = Run(edition);
        SceneObject single, group;
        using (game.World.BeginStaging())
        {
            single = new SceneObject("single");
            var c = single.AddComponent<BuildConditionActive>();
            c.ActiveCondition = PublisherType.Emberlyn;
            c.isTrue = isTrue;

            group = new SceneObject("group");
            new SceneObject("a", group);
            // Starts opposite to the expected state, so the component has to change it to pass.
            new SceneObject("b", group).SetActive(!shown);
            var g = group.AddComponent<BuildConditionActiveChild>();
            g.ActiveCondition = PublisherType.Emberlyn;
            g.isTrue = isTrue;
        }
        single.SetParent(null);
        group.SetParent(null);

        Assert.Equal(shown, single.ActiveSelf);
        // The child variant leaves its own object active in every row and switches only the
        // children.
        Assert.True(group.ActiveSelf);
        Assert.All(group.Children, child => Assert.Equal(shown, child.ActiveSelf));
    }
}
