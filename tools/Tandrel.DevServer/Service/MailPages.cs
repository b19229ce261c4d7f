/*
 * Renders small HTML pages over ServiceDatabase, standing in for a mailbox and the pages its links
 * open. Mail shows recorded messages; Verify redeems a "verify" code and marks the address;
 * ResetForm carries a "reset" code into a form whose post reaches Reset, which redeems it and
 * stores the password. Texts from the database or the request pass through Encode before they
 * enter the markup.
 */
using System.Net;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Tandrel.DevServer.Service;

/// <summary>
/// The development pages behind the recorded e-mails: "/dev/mail" lists every message the service
/// would have sent (nothing leaves the machine), "/dev/verify" and "/dev/reset" are their links.
/// The server listens on the loopback address only.
/// </summary>
public static class MailPages
{
    public static IResult Mail(ServiceDatabase database)
    {
        var html = new StringBuilder("<!doctype html><meta charset=utf-8><title>Recorded e-mails</title><h1>Recorded e-mails</h1>");
        // Messages come in ascending id order, so reversing puts the newest first.
        foreach (var message in database.Messages().Reverse())
        {
            html.Append("<article><h2>").Append(Encode(message.Subject)).Append("</h2><p>To ").Append(Encode(message.To))
                .Append(", ").Append(Encode(message.CreatedAt)).Append(" (").Append(Encode(message.Kind)).Append(")</p><pre>")
                .Append(Encode(message.Body)).Append("</pre></article>");
        }
        return Results.Content(html.ToString(), "text/html; charset=utf-8");
    }

    public static IResult Verify(ServiceDatabase database, string? code)
    {
        // Redeeming deletes the code, so a second visit to the same link gets the refusal. The
        // kind keeps a reset code from verifying an address.
        if (string.IsNullOrEmpty(code) || database.RedeemCode(code, "verify") is not { } user)
            return Page(StatusCodes.Status400BadRequest, "This link is not valid (any more).");
        database.MarkVerified(user);
        return Page(StatusCodes.Status200OK, $"The address {user.Email} is verified.");
    }

    /// <summary>
    /// The code is not checked until the form is posted, so the form opens for an expired one too.
    /// Encoding keeps the code inside its quoted attribute.
    /// </summary>
    public static IResult ResetForm(string? code) =>
        Results.Content("<!doctype html><meta charset=utf-8><title>New password</title><form method=post action=/dev/reset>"
            + $"<input type=hidden name=code value=\"{Encode(code ?? "")}\"><label>New password <input type=password name=password minlength=6></label>"
            + "<button>Set password</button></form>", "text/html; charset=utf-8");

    public static async Task<IResult> Reset(ServiceDatabase database, HttpRequest request)
    {
        if (!request.HasFormContentType)
            return Page(StatusCodes.Status400BadRequest, "Send the form.");
        var form = await request.ReadFormAsync();
        var password = form["password"].ToString();
        // Tested before the code is redeemed, because redeeming uses it up: after a password that
        // is too short the same link still works. A missing field reads as empty text and is
        // refused here too.
        if (password.Length < 6)
            return Page(StatusCodes.Status400BadRequest, "The password needs at least 6 characters.");
        if (database.RedeemCode(form["code"].ToString(), "reset") is not { } user)
            return Page(StatusCodes.Status400BadRequest, "This link is not valid (any more).");
        database.SetPassword(user, password);
        return Page(StatusCodes.Status200OK, $"The password of {user.Email} is changed.");
    }

    private static IResult Page(int status, string text) =>
        Results.Content($"<!doctype html><meta charset=utf-8><p>{Encode(text)}</p>", "text/html; charset=utf-8", Encoding.UTF8, status);

    private static string Encode(string text) => WebUtility.HtmlEncode(text);
}
