// Small rooms for the folder-graph checker's own tests: each "By..." room reaches the target room
// through one kind of reference only, and three rooms form a ring with a tail hanging off it.
#pragma warning disable CA1822, CS0649, CS0169

namespace VornBlast.Server.Tests.Architecture.Fixture.Target
{
    /// <summary>
    /// Compute is a method and not a const: a const would be copied into its user and leave no
    /// reference to find.
    /// </summary>
    public class Called { public static int Compute() => 4; }
    public class Named;
    public class Captured { public int Value; }
    public class Listed;
    public class Based;
    public class Stored;
    public class Caught : Exception;
    public class Constrained;
    public interface IShape;
}

namespace VornBlast.Server.Tests.Architecture.Fixture.ByCall
{
    public class User { public int Run() => Target.Called.Compute() + 1; }
}

namespace VornBlast.Server.Tests.Architecture.Fixture.ByAttribute
{
    /// <summary>
    /// The attribute lives in the user's own room, so applying it adds no edge to Target. Only the
    /// typeof argument below does.
    /// </summary>
    [AttributeUsage(AttributeTargets.Class)]
    public sealed class ShapeAttribute(Type type) : Attribute { public Type Type { get; } = type; }

    [Shape(typeof(Target.Named))]
    public class User;
}

namespace VornBlast.Server.Tests.Architecture.Fixture.ByLambda
{
    public class User
    {
        public Func<int> Run(object o)
        {
            // Typed as object, so that Target.Captured is named nowhere but in the lambda's body,
            // which C# moves into a nested class. The checker still has to report User as the one
            // who refers to it.
            var held = o;
            return () => ((Target.Captured)held).Value;
        }
    }
}

namespace VornBlast.Server.Tests.Architecture.Fixture.ByGenericLocal
{
    public class User
    {
        public int Run()
        {
            // Listed appears only as a type argument inside a method body; none of its members is
            // used.
            var list = new List<Target.Listed>();
            return list.Count;
        }
    }
}

namespace VornBlast.Server.Tests.Architecture.Fixture.ByBaseType
{
    public class User : Target.Based;
}

namespace VornBlast.Server.Tests.Architecture.Fixture.ByField
{
    /// <summary>
    /// Stored sits inside an array inside a generic argument, so the checker must unwrap both to
    /// find it.
    /// </summary>
    public class User { private Dictionary<string, Target.Stored[]>? _stored; public bool Any => _stored is not null; }
}

namespace VornBlast.Server.Tests.Architecture.Fixture.ByCatch
{
    public class User
    {
        public int Run(Action a)
        {
            try { a(); return 0; }
            catch (Target.Caught) { return 1; }
        }
    }
}

namespace VornBlast.Server.Tests.Architecture.Fixture.ByConstraint
{
    public class User { public static int Run<T>(T t) where T : Target.Constrained => t.GetHashCode(); }
}

namespace VornBlast.Server.Tests.Architecture.Fixture.ByInterface
{
    public class User : Target.IShape;
}

namespace VornBlast.Server.Tests.Architecture.Fixture.Ring1
{
    public class First { public string Next() => nameof(First) + Ring2.Second.Make(); }
}

namespace VornBlast.Server.Tests.Architecture.Fixture.Ring2
{
    public class Second { public static string Make() => new Ring3.Third().ToString()!; }
}

namespace VornBlast.Server.Tests.Architecture.Fixture.Ring3
{
    /// <summary>
    /// This field closes the ring, back to Ring1.
    /// </summary>
    public class Third { public Ring1.First? Back; }
}

namespace VornBlast.Server.Tests.Architecture.Fixture.Tail
{
    /// <summary>
    /// Tail points into the ring and nothing points back, so it must not count as part of the
    /// cycle.
    /// </summary>
    public class Hanger { public Ring1.First Hold() => new(); }
}
