using Xunit.Abstractions;
using Xunit.Sdk;

[assembly: TestFramework("Window.Tests.WindowTestFramework", "Window.Tests")]

namespace Window.Tests;

/// <summary>
/// The test run of this assembly. Each test method of a class without a [Collection] is a collection of its own,
/// so window runs of one class run in parallel too (each run has its own data folder; the cases of one theory still
/// run one after another). When the run ends, the shared display's server is stopped.
/// </summary>
public sealed class WindowTestFramework : XunitTestFramework
{
    public WindowTestFramework(IMessageSink messageSink) : base(messageSink) => DisposalTracker.Add(new DisplayStopper());

    protected override ITestFrameworkDiscoverer CreateDiscoverer(IAssemblyInfo assemblyInfo) =>
        new MethodCollectionDiscoverer(assemblyInfo, SourceInformationProvider, DiagnosticMessageSink);

    private sealed class MethodCollectionDiscoverer(IAssemblyInfo assembly, ISourceInformationProvider source, IMessageSink diagnostics)
        : XunitTestFrameworkDiscoverer(assembly, source, diagnostics)
    {
        protected override bool FindTestsForType(ITestClass testClass, bool includeSourceInformation, IMessageBus messageBus,
            ITestFrameworkDiscoveryOptions discoveryOptions)
        {
            if (testClass.Class.GetCustomAttributes(typeof(CollectionAttribute)).Any())
                return base.FindTestsForType(testClass, includeSourceInformation, messageBus, discoveryOptions);
            foreach (var method in testClass.Class.GetMethods(includePrivateMethods: true))
            {
                var collection = new TestCollection(testClass.TestCollection.TestAssembly, null, $"{testClass.Class.Name}.{method.Name}");
                var own = new TestMethod(new TestClass(collection, testClass.Class), method);
                if (!FindTestsForMethod(own, includeSourceInformation, messageBus, discoveryOptions)) return false;
            }
            return true;
        }

        // In full: the short form of a plain fact is read back into the class's collection.
        public override string Serialize(ITestCase testCase) => SerializationHelper.Serialize(testCase);
    }

    private sealed class DisplayStopper : IDisposable
    {
        public void Dispose() => SharedDisplay.Stop();
    }
}
