/*
 * Renders two fixed policy texts to HTML once, when the class is initialised, and serves the same
 * strings to each request. Page does the rendering, Html wraps a finished string as a response,
 * and Map ties both to their paths. No request data enters the pages, so the handlers take no
 * parameters.
 */
using System.Net;
using System.Text;

namespace Orvio.LocalServer.Endpoints;

/// <summary>
/// The user terms and the privacy policy as plain web pages, for the program's web view (a browser
/// on the desktop). They sit outside the API guard: a browser sends none of the API headers.
/// </summary>
public static class PolicyPages
{
    public const string UserTermsPath = "/policies/user-terms.html";
    public const string PrivacyPolicyPath = "/policies/privacy-policy.html";

    private static readonly string _userTerms = Page(
        "用户协议",
        [
            ("一、服务内容", "栗舟是一款帮助您专注当下、养成习惯的小工具。您可以在这里开始一段专注时光、照料时光花园、加入小队与挑战，并获得相应的奖励。"),
            ("二、账户", "首次使用时，栗舟会为您创建一个匿名账户，无需手机号或密码。长时间未使用的匿名账户可能失效，届时您可以重新登录开始新的旅程。"),
            ("三、使用规范", "请勿利用栗舟发布违法、侵权或骚扰他人的内容。小队与挑战的名称、简介由用户自行填写，我们有权对违规内容进行处理。"),
            ("四、奖励与兑换", "时光晶石、岚客玉符等均为应用内的虚拟奖励，仅可在栗舟内使用，不可兑换为现金。实物兑换以页面公示的规则为准。"),
            ("五、协议变更", "协议内容如有更新，我们会在应用内告知。若您继续使用栗舟，即表示您接受更新后的协议。"),
        ]);

    private static readonly string _privacyPolicy = Page(
        "隐私政策",
        [
            ("一、我们收集的信息", "为让栗舟正常运转，我们仅保存匿名账户编号、您的专注记录、花园与奖励数据，以及您主动填写的昵称和收件信息。"),
            ("二、信息的使用", "这些信息只用于同步您的进度、计算排行与发放奖励，不会用于与服务无关的用途。"),
            ("三、信息的共享", "除法律法规要求外，我们不会向第三方出售或提供您的个人信息。"),
            ("四、信息的保存与删除", "您可以在设置页重新开始，清除本机上的全部数据；匿名账户长期不活跃后会自动失效。"),
            ("五、联系我们", "如对本政策有任何疑问，欢迎通过应用内的意见反馈与我们联系。"),
        ]);

    public static void Map(IEndpointRouteBuilder app)
    {
        app.MapGet(UserTermsPath, () => Html(_userTerms));
        app.MapGet(PrivacyPolicyPath, () => Html(_privacyPolicy));
    }

    /// <summary>
    /// The charset in the header, the encoding of the body and the meta tag in Page must agree, or
    /// the Chinese text would show garbled.
    /// </summary>
    private static IResult Html(string page) => Results.Content(page, "text/html; charset=utf-8", Encoding.UTF8);

    /// <summary>
    /// Sections appear in array order, each as a heading and one paragraph. They are plain text:
    /// because of the encoding, a "&lt;b&gt;" in a section would show as those characters and not
    /// as bold.
    /// </summary>
    private static string Page(string title, (string Heading, string Text)[] sections)
    {
        var body = new StringBuilder();
        foreach (var (heading, text) in sections)
        {
            body.Append("<h2>").Append(WebUtility.HtmlEncode(heading)).Append("</h2><p>").Append(WebUtility.HtmlEncode(text)).Append("</p>");
        }

        // The title is used twice, for the browser tab and the top heading. Styles are inline, so
        // the page needs no second request.
        return "<!DOCTYPE html><html lang=\"zh-CN\"><head><meta charset=\"utf-8\"><meta name=\"viewport\" content=\"width=device-width, initial-scale=1\">"
            + "<title>" + WebUtility.HtmlEncode(title) + "</title>"
            + "<style>body{font-family:sans-serif;max-width:40em;margin:2em auto;padding:0 1em;color:#2f2a24;background:#f6efe3;line-height:1.7}h1{color:#1e55a5}h2{font-size:1.1em;margin-top:1.5em}</style>"
            + "</head><body><h1>" + WebUtility.HtmlEncode(title) + "</h1>" + body + "</body></html>";
    }
}
