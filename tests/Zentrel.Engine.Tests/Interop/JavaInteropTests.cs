/*
 * Exercises the Java bridge with C# objects playing the Java side. JavaRegistry maps class names
 * to factories, JavaObject constructs and calls peers through the names in their JavaMethod
 * attributes, and JavaClass reads static fields. Calls in the other direction go through a
 * JavaProxy, here ListenerProxy, which GreeterPeer can hold as its listener. Failures are told
 * apart by the Java class name on JavaException. The registry is static and outlives a single
 * test, so the tests register the names they use themselves.
 */
using System.Collections.Concurrent;
using Zentrel.Engine.Interop;

namespace Zentrel.Engine.Tests.Interop;

public sealed class JavaInteropTests
{
    private const string Greeter = "com.example.Greeter";
    private const string Player = "com.example.Player";

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each one and registering
    /// a known name again has to be accepted. The factory passes the first constructor argument on
    /// as the greeter's prefix.
    /// </summary>
    public JavaInteropTests()
    {
        JavaRegistry.RegisterClass(Greeter, args => new GreeterPeer((string)args[0]!));
    }

    [Fact]
    public void Objects_are_constructed_by_class_name_and_methods_called_by_java_name_with_typed_results()
    {
        var greeter = new JavaObject(Greeter, "Hello");

        Assert.Equal("Hello, Ann", greeter.Call<string>("greet", "Ann"));
        Assert.True(greeter.Call<bool>("isPolite"));
        // The peer's method returns an int, so this also shows that a result is widened to the
        // long asked for.
        Assert.Equal(2L, greeter.Call<long>("count", "a", "b"));
        Assert.Null(greeter.Call<string>("nothing"));
        // The prefix is kept in the peer and not in the handle, so the next greet must already use
        // it.
        greeter.Call("setPrefix", "Hi");
        Assert.Equal("Hi, Bo", greeter.Call<string>("greet", "Bo"));

        // Overloads are told apart by the argument types, as a Java signature would.
        Assert.Equal("text", greeter.Call<string>("kind", "x"));
        Assert.Equal("flag", greeter.Call<string>("kind", true));

        // A handle passed back goes across as the Java object itself.
        var other = greeter.Call<JavaObject>("copy");
        Assert.Equal("Hi, Cy", other.Call<string>("greet", "Cy"));
        // SameAs compares by reference and copy returns the peer itself, so this holds only if the
        // handle is unwrapped before the call.
        Assert.True(greeter.Call<bool>("sameAs", other));
    }

    /// <summary>
    /// Methods are found by the exact attribute name together with the number and types of the
    /// arguments. "Greet" is merely the C# name and ToString has no attribute, so both count as
    /// missing. An InvalidOperationException arrives as IllegalStateException, whereas a
    /// JavaException thrown by the peer keeps the class name it was given.
    /// </summary>
    [Theory]
    [InlineData("missing", new object[] { }, "java.lang.NoSuchMethodError")]
    [InlineData("greet", new object[] { 5 }, "java.lang.NoSuchMethodError")]
    [InlineData("greet", new object[] { "a", "b" }, "java.lang.NoSuchMethodError")]
    [InlineData("Greet", new object[] { "a" }, "java.lang.NoSuchMethodError")]
    [InlineData("ToString", new object[] { }, "java.lang.NoSuchMethodError")]
    [InlineData("fail", new object[] { "bad state" }, "java.lang.IllegalStateException")]
    [InlineData("failJava", new object[] { "config broken" }, "org.example.ConfigException")]
    public void Errors_on_the_java_side_surface_as_java_exceptions(string method, object[] args, string javaClass)
    {
        var greeter = new JavaObject(Greeter, "Hello");

        var e = Assert.Throws<JavaException>(() => greeter.Call(method, args));

        Assert.Equal(javaClass, e.JavaClassName);
        if (method.StartsWith("fail", StringComparison.Ordinal))
        {
            Assert.Equal(args[0], e.Message);
        }
    }

    [Fact]
    public void Results_of_the_wrong_type_and_unknown_classes_raise()
    {
        var greeter = new JavaObject(Greeter, "Hello");

        Assert.Equal("java.lang.ClassCastException", Assert.Throws<JavaException>(() => greeter.Call<bool>("greet", "x")).JavaClassName);
        // Null is a fine result when a string is asked for, but it cannot become a bool.
        Assert.Equal("java.lang.NullPointerException", Assert.Throws<JavaException>(() => greeter.Call<bool>("nothing")).JavaClassName);
        Assert.Equal("java.lang.ClassNotFoundException", Assert.Throws<JavaException>(() => new JavaObject("com.example.Nope")).JavaClassName);
        Assert.Equal("java.lang.ClassNotFoundException", Assert.Throws<JavaException>(() => new JavaClass("com.example.Nope")).JavaClassName);
        // A constructor that fails reports its own message.
        Assert.Equal("java.lang.IllegalArgumentException", Assert.Throws<JavaException>(() => new JavaObject(Greeter, "")).JavaClassName);
    }

    [Fact]
    public void Static_fields_are_read_each_time_by_class_and_field_name()
    {
        object? activity = null;
        // Registered without a factory: the class is known, so JavaClass accepts it, but
        // constructing an object of it ends in NoSuchMethodError.
        JavaRegistry.RegisterClass(Player);
        // The getter runs at each read and captures the local variable, so the later assignment is
        // seen without registering again.
        JavaRegistry.RegisterStaticField(Player, "currentActivity", () => activity);
        var player = new JavaClass(Player);

        Assert.Null(player.GetStatic<JavaObject>("currentActivity"));
        activity = new GreeterPeer("Yo");
        var handle = player.GetStatic<JavaObject>("currentActivity");
        Assert.Equal("Yo, Di", handle.Call<string>("greet", "Di"));
        Assert.Equal("java.lang.NoSuchFieldError", Assert.Throws<JavaException>(() => player.GetStatic<JavaObject>("nope")).JavaClassName);
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<JavaException>(() => new JavaObject(Player)).JavaClassName);
    }

    [Fact]
    public void Proxies_receive_calls_by_method_name_from_any_thread()
    {
        var proxy = new ListenerProxy();
        var greeter = new JavaObject(Greeter, "Hello");
        greeter.Call("setListener", proxy);

        Parallel.For(0, 16, i =>
        {
            for (int k = 0; k < 200; k++)
            {
                var answer = (string?)proxy.Invoke("onEvent", new object?[] { "e" + i, k.ToString() });
                Assert.Equal("e" + i + ":" + k, answer);
            }
        });
        // Counted before ping is called, because that goes through OnEvent too and adds one more
        // entry.
        Assert.Equal(16 * 200, proxy.Received.Count);

        // The Java side calls back through the interface it was given.
        Assert.Equal("ping:1", greeter.Call<string>("ping"));
        Assert.True(proxy.Implements("com.example.Greeter$Listener"));
    }

    [Fact]
    public void A_proxy_error_reaches_the_java_caller_unchanged_and_unknown_methods_raise()
    {
        var proxy = new ListenerProxy();

        // The proxy lets the C# exception through as it is, unlike a call on a JavaObject, where
        // the same type is turned into a JavaException.
        var e = Assert.Throws<InvalidOperationException>(() => proxy.Invoke("explode", new object?[] { "boom" }));
        Assert.Equal("boom", e.Message);
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<JavaException>(() => proxy.Invoke("onEvent", new object?[] { "only one" })).JavaClassName);
        // Invoke and Implements are C# methods of the proxy without a Java name, so the Java side
        // must not reach them.
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<JavaException>(() => proxy.Invoke("Invoke", new object?[] { "x", null })).JavaClassName);
        Assert.Equal("java.lang.NoSuchMethodError", Assert.Throws<JavaException>(() => proxy.Invoke("Implements", new object?[] { "x" })).JavaClassName);
    }

    [Fact]
    public void Registration_and_calls_are_safe_from_many_threads()
    {
        // Collects failures from the workers, failed asserts among them, so that they can be
        // checked together after the loop.
        var errors = new ConcurrentBag<Exception>();
        Parallel.For(0, 16, i =>
        {
            try
            {
                // Sixteen iterations share four names, so a name can be registered again by one
                // thread while another constructs from it.
                string name = "com.example.Dyn" + (i % 4);
                for (int k = 0; k < 100; k++)
                {
                    JavaRegistry.RegisterClass(name, _ => new GreeterPeer("G"));
                    Assert.Equal("G, x", new JavaObject(name).Call<string>("greet", "x"));
                }
            }
            catch (Exception e)
            {
                errors.Add(e);
            }
        });
        Assert.Empty(errors);
    }

    private sealed class GreeterPeer
    {
        private string prefix;
        private JavaProxy? listener;
        private int pings;

        public GreeterPeer(string prefix)
        {
            // An empty prefix throws ArgumentException, which the caller of the JavaObject
            // constructor sees as IllegalArgumentException.
            this.prefix = prefix.Length == 0 ? throw new ArgumentException("prefix is required") : prefix;
        }

        public GreeterPeer()
            : this("Hello")
        {
        }

        [JavaMethod("greet")]
        public string Greet(string name) => prefix + ", " + name;

        [JavaMethod("isPolite")]
        public bool IsPolite() => true;

        [JavaMethod("count")]
        public int Count(string a, string b) => 2;

        [JavaMethod("nothing")]
        public string? Nothing() => null;

        [JavaMethod("setPrefix")]
        public void SetPrefix(string p) => prefix = p;

        [JavaMethod("kind")]
        public string Kind(string s) => "text";

        [JavaMethod("kind")]
        public string Kind(bool b) => "flag";

        [JavaMethod("copy")]
        public GreeterPeer Copy() => this;

        [JavaMethod("sameAs")]
        public bool SameAs(object other) => ReferenceEquals(other, this);

        [JavaMethod("fail")]
        public void Fail(string message) => throw new InvalidOperationException(message);

        [JavaMethod("failJava")]
        public void FailJava(string message) => throw new JavaException("org.example.ConfigException", message);

        /// <summary>
        /// The check comes before the assignment, so a proxy for another interface is refused and
        /// an earlier listener stays in place.
        /// </summary>
        [JavaMethod("setListener")]
        public void SetListener(JavaProxy proxy) => listener = proxy.Implements("com.example.Greeter$Listener") ? proxy : throw new ArgumentException("wrong interface");

        /// <summary>
        /// Without a listener the arguments are not evaluated, so the result is null and the
        /// counter stays put. With one, the counter is raised first, which makes the first payload
        /// "1".
        /// </summary>
        [JavaMethod("ping")]
        public string? Ping() => (string?)listener?.Invoke("onEvent", new object?[] { "ping", (++pings).ToString() });
    }

    private sealed class ListenerProxy : JavaProxy
    {
        public ListenerProxy()
            : base("com.example.Greeter$Listener")
        {
        }

        /// <summary>
        /// A concurrent collection is needed because OnEvent is called from several threads at
        /// once.
        /// </summary>
        public ConcurrentBag<string> Received { get; } = new();

        [JavaMethod("onEvent")]
        public string OnEvent(string name, string payload)
        {
            Received.Add(name);
            return name + ":" + payload;
        }

        [JavaMethod("explode")]
        public void Explode(string message) => throw new InvalidOperationException(message);
    }
}
