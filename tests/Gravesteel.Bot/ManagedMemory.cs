namespace Gravesteel.Bot;

/// <summary>The managed heap as a leak check sees it: after full collections and the finalizers between them.</summary>
public static class ManagedMemory
{
    public static long AfterFullCollection()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
