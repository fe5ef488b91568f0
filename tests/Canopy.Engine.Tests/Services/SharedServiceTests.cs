/*
 * Exercises the static access points for shared services. AdvertService.Provide stores a factory,
 * the first read of Shared runs it, and later reads return the same instance. With no factory a
 * do-nothing service answers instead, and EngineHost.Reset clears both instance and factory.
 */
namespace Canopy.Engine.Tests.Services;

public sealed class SharedServiceTests : EngineTest
{
    private sealed class Adverts(string name) : IAdvertService
    {
        public readonly string name = name;
        public int prepared;

        public void Prepare() => prepared++;

        public void ShowInterstitial(Action? onClosed = null) { }
    }

    [Fact]
    public void The_shared_instance_is_made_once_on_first_use_and_kept()
    {
        int made = 0;
        Assert.False(AdvertService.isProvided);
        Assert.True(AdvertService.Provide(() =>
        {
            made++;
            return new Adverts("first");
        }));
        // Provide only keeps the factory; nothing is made until Shared is read.
        Assert.Equal(0, made);

        IAdvertService shared = AdvertService.Shared;
        Assert.Same(shared, AdvertService.Shared);
        Assert.Equal(1, made);
        // Once the shared instance exists, Provide returns false and the instance stays.
        Assert.False(AdvertService.Provide(() => new Adverts("second")));
        Assert.Equal("first", ((Adverts)AdvertService.Shared).name);
    }

    [Fact]
    public void Without_a_provided_service_the_shared_ones_do_nothing()
    {
        AdvertService.Shared.Prepare();
        // The callback throws, so the test fails if the do-nothing service ever calls it.
        AdvertService.Shared.ShowInterstitial(() => throw new InvalidOperationException("never closed: nothing was shown"));
        IPushService shared = PushService.Shared;
        shared.BeginSetup("6a3e9c14-52d7-4f0b-8e21-c97d3b5a0f68", null);
        shared.EndSetup();
        shared.Deliver(new PushNotification("Canopy", "hello"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_fresh_host_forgets_the_service_and_its_factory()
    {
        AdvertService.Provide(() => new Adverts("old"));
        IAdvertService shared = AdvertService.Shared;
        EngineHost.Reset();
        Assert.False(AdvertService.isProvided);
        Assert.NotSame(shared, AdvertService.Shared);
        // Being a new instance is not enough: a kept factory would also give one, but of type
        // Adverts.
        Assert.IsNotType<Adverts>(AdvertService.Shared);
    }
}
