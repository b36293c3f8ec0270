/*
 * Checks which notice LoadFailureText.For picks for a failed load: one that blames the content
 * store when the store is the reason, and the general text otherwise.
 */
using System.Net;
using Base;
using Kavrin.App.Scenes;

namespace Kavrin.App.Tests.Catalogue.BaseTests;

/// <summary>
/// The exception type does not settle the choice, since FileNotFoundException and
/// InvalidDataException each occur for the store and for packaged content; their messages tell the
/// cases apart. Looking for the words "content store" would not do, as the packaged "was not found"
/// message contains them too. An HttpRequestException with a status code has that number put into
/// the notice, while one without counts as unreachable.
/// </summary>
public sealed class LoadFailureTextTests
{
    public static TheoryData<Exception, string> Failures => new()
    {
        { new HttpRequestException("Model \"Kiosk01\" could not be downloaded from http://127.0.0.1:9/: Connection refused"), LoadFailureText.Unreachable },
        { new HttpRequestException("answered 503", null, HttpStatusCode.ServiceUnavailable), "This piece could not be loaded: the content store answered 503. Try again later." },
        { new TimeoutException("the content store was silent for 30 s"), LoadFailureText.Slow },
        { new FileNotFoundException("Model \"Kiosk01\" is not on the content store: http://127.0.0.1:9/Models/Kiosk01.glb answered 404 (Not Found)"), LoadFailureText.Missing },
        { new FileNotFoundException("Model \"Kiosk01\" is not on the content store: its catalog has no such address"), LoadFailureText.Missing },
        { new InvalidDataException("Model \"Kiosk01\" is refused and not cached: the download from http://127.0.0.1:9/Models/Kiosk01.glb has the SHA-256 digest …"), LoadFailureText.Refused },
        // packaged content that fails is no matter of the store: the general words stay
        { new FileNotFoundException("Model \"Kiosk01\" was not found: the packaged content has no Models/Kiosk01.glb and no content store is set"), ModuleControls.ErrorText },
        { new InvalidDataException("Model \"Kiosk01\" is not a glTF binary"), ModuleControls.ErrorText },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void The_notice_names_the_store_when_it_is_the_reason(Exception error, string shown) =>
        Assert.Equal(shown, LoadFailureText.For(error));
}
