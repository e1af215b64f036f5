using CarpetRails.Engine;

namespace CarpetRails.Engine.Tests.Core;

public interface IMarked { }
public class MarkedA : Component, IMarked { }
public class MarkedB : Component, IMarked { }
public class MarkedBChild : MarkedB { }

/// <summary>
/// Find-of-type answers from lists filed by type; these check that the lists give the same answers a scan
/// of every component would: creation order across types, inactive and destroyed objects, types asked for
/// before and after their components exist.
/// </summary>
public class FindOfTypeTests
{
    [Fact]
    public void Searches_by_interface_and_base_class_keep_creation_order_across_types()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("1").AddComponent<MarkedB>();
        // Asked once before the other types exist, so later components join a list made earlier.
        Assert.Equal(new IMarked[] { first }, Objects.FindObjectsOfType<IMarked>());
        var second = new GameObject("2").AddComponent<MarkedA>();
        var third = new GameObject("3").AddComponent<MarkedBChild>();
        var fourth = new GameObject("4").AddComponent<MarkedB>();

        Assert.Equal(new IMarked[] { first, second, third, fourth }, Objects.FindObjectsOfType<IMarked>());
        Assert.Equal(new MarkedB[] { first, third, fourth }, Objects.FindObjectsOfType<MarkedB>());
        Assert.Equal(new MarkedBChild[] { third }, Objects.FindObjectsOfType<MarkedBChild>());
        Assert.Same(second, Objects.FindObjectOfType<MarkedA>());
        Assert.Same(first, Objects.FindObjectOfType<IMarked>());
        // A type first asked for after its components were made sees them all.
        Assert.Equal(4, host.World.FindObjectsOfType<Component>().OfType<IMarked>().Count());
    }

    [Fact]
    public void Inactive_and_destroyed_objects_drop_out_and_the_filled_list_matches()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("a").AddComponent<MarkedA>();
        var b = new GameObject("b").AddComponent<MarkedA>();
        var c = new GameObject("c").AddComponent<MarkedA>();
        Assert.Same(a, Objects.FindObjectOfType<MarkedA>());

        a.GameObject.SetActive(false);
        Assert.Same(b, Objects.FindObjectOfType<MarkedA>());
        Assert.Equal(new[] { a, b, c }, Objects.FindObjectsOfType<MarkedA>(includeInactive: true));

        Objects.Destroy(b.GameObject);
        host.Step();
        var filled = new List<MarkedA> { b, b };
        host.World.FindObjectsOfType(filled);
        Assert.Equal(new[] { c }, filled);
        Assert.Same(c, host.World.FindObjectOfType<MarkedA>(static m => m.Name == "c"));
        Assert.Null(host.World.FindObjectOfType<MarkedA>(static m => m.Name == "b"));

        // A component destroyed on its own leaves the lists; its object stays.
        Objects.Destroy(c);
        host.Step();
        Assert.Empty(Objects.FindObjectsOfType<MarkedA>());
        Assert.False(c.GameObject.IsDestroyed);
    }
}
