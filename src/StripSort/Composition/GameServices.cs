/*
 * Fills the gaps in the runtime's services: each default is added only when GetService finds none,
 * so a host that registers its own beforehand keeps it, and calling Attach again adds nothing.
 */
using StripSort.Engine.Device;
using StripSort.Engine.Hosting;
using StripSort.Platform;

namespace StripSort.Composition;

/// <summary>Attaches the platform services the game reaches outside the scene, unless the host already has.</summary>
public static class GameServices
{
    public static void Attach(Runtime runtime)
    {
        if (runtime.GetService<IHaptics>() == null) runtime.AddService<IHaptics>(new LoggingHaptics(runtime.log));
        if (runtime.GetService<IDevice>() == null) runtime.AddService<IDevice>(new DesktopDevice(runtime.log));
        if (runtime.GetService<IWindowMode>() == null) runtime.AddService<IWindowMode>(new RememberedWindowMode());
        // The log marks the analytics group as done: when one is present, the three SDK checks
        // below are skipped. Otherwise the new log is shared by whichever local SDKs are added.
        if (runtime.GetService<LocalAnalyticsLog>() != null) return;
        var log = new LocalAnalyticsLog(runtime.options.dataFolder, runtime.log);
        runtime.AddService(log);
        if (runtime.GetService<IGameAnalyticsSdk>() == null) runtime.AddService<IGameAnalyticsSdk>(new LocalGameAnalyticsSdk(log));
        if (runtime.GetService<IAttributionSdk>() == null) runtime.AddService<IAttributionSdk>(new LocalAttributionSdk(log));
        if (runtime.GetService<ISocialSdk>() == null) runtime.AddService<ISocialSdk>(new LocalSocialSdk(log, runtime));
    }
}
