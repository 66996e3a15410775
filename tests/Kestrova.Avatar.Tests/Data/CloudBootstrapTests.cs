/*
 * Checks how the cloud services start, fail to start, drop their clients and follow a change of
 * app. Each test first publishes an app, or null, through UseApp, because the services work on
 * whichever app is the default at that moment. The fixture's server and signed-in apps are shared
 * by the tests of the class.
 */
namespace Kestrova.Avatar.Tests.Data;

public class CloudBootstrapTests : DataTest, IClassFixture<DataCloudFixture>
{
    private readonly DataCloudFixture cloud;

    public CloudBootstrapTests(DataCloudFixture cloud) => this.cloud = cloud;

    [Fact]
    public void The_services_start_on_the_host_sign_in()
    {
        UseApp(cloud.App("alice"));

        Assert.True(Await(FirebaseService.Init()));
        Assert.True(FirebaseService.CloudSetupFinished);
    }

    [Fact]
    public void Without_a_signed_in_user_the_services_do_not_start()
    {
        UseApp(cloud.Anonymous());

        Assert.False(Await(FirebaseService.Init()));
        Assert.True(LogSink.Contains("Kestrova Location = FirebaseService Init: Firebase SignInAnonymouslyAsync failed."));
        // The fixture hands back the same anonymous app on each call, so this looks at the very
        // app Init was given and shows that no user was signed in on the side.
        Assert.Null(cloud.Anonymous().Auth.CurrentUser);
    }

    [Fact]
    public void Without_a_cloud_app_the_dependency_check_fails()
    {
        UseApp(null);

        Assert.False(Await(FirebaseService.Init()));
        Assert.True(LogSink.Contains("Kestrova Location = FirebaseService Init: Firebase init failed with status: UnavailableMisconfigured"));
    }

    [Fact]
    public void Cleaning_the_cloud_caches_drops_the_clients_which_are_made_again_on_demand()
    {
        UseApp(cloud.App("alice"));
        // Repository, functions and storage are each used before the clean-up, so there are
        // clients to drop.
        var users = FirestoreService<UsersRecord>.CreateByCollectionType(UsersRecord.CollectionName);
        Assert.True(FirebaseFunctionsService.CheckFirebaseFunctionsService());
        Assert.NotEqual("", Await(FirebaseStorageService.Instance.UploadPhotoToFirestoreAsync("alice",
            [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3], KestrovaXU3D.Assets.Scripts.Constants.PhotoType.FullBody)));

        FirebaseService.CleanAllFirebaseCache();

        Assert.Null(FirebaseStorageService.Instance.storageServcie);
        Assert.NotSame(users, FirestoreService<UsersRecord>.CreateByCollectionType(UsersRecord.CollectionName));
        // The remaining calls show that a read and a server call still work with no new Init.
        Assert.Equal("alice", Await(UsersRecord.Service.GetById("alice")).getSingleValue()!.Id);
        Assert.Equal(DataCloudFixture.ServerNow.LocalDateTime, Await(FirebaseFunctionsService.GetServerTimeStamp()));
    }

    [Fact]
    public void A_repository_follows_the_app_the_host_publishes()
    {
        UseApp(cloud.App("alice"));
        // The star count tells whose rights a read used: alice sees her own 500, whereas bob gets
        // 0 for the same record.
        Assert.Equal(500, Await(UsersRecord.Service.GetById("alice")).getSingleValue()!.Stars);

        UseApp(cloud.App("bob"));

        Assert.Equal(0, Await(UsersRecord.Service.GetById("alice")).getSingleValue()!.Stars); // bob sees her public view
        Assert.Equal(100, Await(UsersRecord.Service.GetById("bob")).getSingleValue()!.Stars);
    }
}
