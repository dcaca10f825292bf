/*
 * Builds a chain of grandparent, parent and child, asks the child once whether it is active, makes
 * the change named by the case and asks again. The first question matters: without it no earlier
 * answer would exist to go stale, and the cases would prove less.
 */
namespace Undertow.Platform.Tests;

/// <summary>An object's answer to activeInHierarchy is kept, and given up whenever an active flag or a parent changes anywhere above it.</summary>
public sealed class ActiveInHierarchyTests
{
    [Theory]
    [InlineData("grandparent off", false)]
    [InlineData("grandparent off and on", true)]
    [InlineData("moved under an inactive object", false)]
    [InlineData("moved from under an inactive object to the top", true)]
    [InlineData("own flag off", false)]
    [InlineData("parent destroyed", false)]
    public void A_grandchild_answers_after_each_change_as_its_tree_stands(string change, bool active)
    {
        using var world = new World();
        var grandparent = world.Add(new SceneObject("grandparent"));
        var parent = new SceneObject("parent");
        parent.Transform.SetParent(grandparent.Transform);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        var asleep = world.Add(new SceneObject("asleep"));
        asleep.SetActive(false);
        // Asked once first, so that what follows finds an answer kept from before the change.
        Assert.True(child.ActiveInHierarchy);

        switch (change)
        {
            case "grandparent off":
                grandparent.SetActive(false);
                break;
            case "grandparent off and on":
                grandparent.SetActive(false);
                // Asking in the middle leaves a false answer behind, so switching back on has to
                // clear that one too.
                Assert.False(child.ActiveInHierarchy);
                grandparent.SetActive(true);
                break;
            case "moved under an inactive object":
                parent.Transform.SetParent(asleep.Transform);
                break;
            case "moved from under an inactive object to the top":
                parent.Transform.SetParent(asleep.Transform);
                // Here too a false answer is taken before the move to the top.
                Assert.False(child.ActiveInHierarchy);
                parent.Transform.SetParent(null);
                break;
            case "own flag off":
                child.SetActive(false);
                break;
            case "parent destroyed":
                world.Destroy(parent);
                // One frame runs before the child is asked, so the case does not depend on Destroy
                // taking effect at once.
                world.Tick(1 / 60f);
                break;
        }

        Assert.Equal(active, child.ActiveInHierarchy);
        // A component added after the change must agree with its object.
        Assert.Equal(active, child.AddComponent(new Probe()).IsActiveAndEnabled);
    }
}
