using StripSort.Engine.Scene;

namespace StripSort.Services;

/// <summary>The three analytics back-ends under one "Publishing" node, and the dispatcher that runs the publisher's.</summary>
public static class PublishingWiring
{
    /// <summary>Builds them and activates <paramref name="publisher"/>'s back-ends; <paramref name="attribution"/> sets
    /// up the attribution back-end (its app's keys).</summary>
    public static PublishingSDKManager Build(SceneGraph scene, Publisher publisher, Action<AppFlyerManager>? attribution = null)
    {
        var node = scene.CreateNode("Publishing");
        var ga = node.CreateChild("GameAnalytics").AddComponent<GameAnalyticsManager>();
        var af = node.CreateChild("AppsFlyer").AddComponent<AppFlyerManager>(a => attribution?.Invoke(a));
        var fb = node.CreateChild("Facebook").AddComponent<FBEventManager>();
        return node.AddComponent<PublishingSDKManager>(p =>
        {
            p._CurrentPublisher = publisher;
            p._GameAnalyticsManager = ga;
            p._AppFlyerManager = af;
            p._FBEventManager = fb;
            p._GAObjs.Add(ga.node);
            p._AppFlyerObjs.Add(af.node);
            p._FBObjs.Add(fb.node);
            // The build's choice of publisher decides which back-ends run, as an authored scene would store it.
            p.SetPublisher(publisher);
        });
    }
}
