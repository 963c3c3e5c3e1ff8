/*
 * Holds the dashboard's style sheet and browser scripts as constant raw strings, so braces and
 * quotes in them stand for themselves and nothing is filled in at run time. The three texts meet
 * the pages only through names: the style sheet through classes such as the chart class that
 * DashboardCharts puts on its pictures, the scripts through the element ids signin, status and
 * print. Renaming one of these in the markup without changing it here breaks the link with no
 * compile error. Colours used in several rules are custom properties on :root. A grid cell's tip
 * stays hidden until the cell is hovered or holds the focus.
 */
namespace Wondertrail.Classroom.Dashboard;

/// <summary>The dashboard's style sheet and its two small scripts, served by the server itself.</summary>
internal static class DashboardAssets
{
    // colours: text #1b1f24 on white (16:1); links #0b57a4 (7:1); the grid's green #0d6b2f and amber #8a4b00 on their
    // pale fills keep above 4.5:1; the focus ring stands out at 3:1 or more from white (#a34f00) and from the header
    // (#ffd43b).
    public const string Css = """
        :root{--ink:#1b1f24;--muted:#4a5360;--line:#c9ced6;--accent:#0b57a4;--right:#0d6b2f;--right-bg:#dff3e4;
          --after:#8a4b00;--after-bg:#fdebd0;--none:#4a5360;--none-bg:#f1f3f5;--danger:#a1131b;font-size:16px}
        *{box-sizing:border-box}
        body{font-family:system-ui,"DejaVu Sans",sans-serif;color:var(--ink);margin:0;line-height:1.45;background:#fff}
        a{color:var(--accent)}
        header{display:flex;flex-wrap:wrap;gap:.5rem 1.5rem;align-items:center;padding:.75rem 1.25rem;background:#14365e;color:#fff}
        header a{color:#fff}
        header .brand{font-weight:700;font-size:1.15rem;margin-right:auto}
        nav ul{list-style:none;display:flex;flex-wrap:wrap;gap:.25rem 1rem;margin:0;padding:0}
        nav a[aria-current=page]{font-weight:700;text-decoration-thickness:3px}
        main{padding:1rem 1.25rem 3rem;max-width:80rem}
        h1{font-size:1.6rem;margin:.5rem 0 1rem}h2{font-size:1.2rem;margin:1.75rem 0 .5rem}
        :focus-visible{outline:3px solid #a34f00;outline-offset:2px}
        header :focus-visible{outline-color:#ffd43b}
        form.filters{display:flex;flex-wrap:wrap;gap:.5rem 1rem;align-items:end;padding:.75rem;background:#f4f6f8;border:1px solid var(--line);border-radius:6px}
        label{display:flex;flex-direction:column;font-size:.9rem;color:var(--muted);gap:.15rem}
        input,select,button{font:inherit;padding:.35rem .5rem;border:1px solid #7a828e;border-radius:4px;color:var(--ink);background:#fff}
        button{background:var(--accent);color:#fff;border-color:var(--accent);cursor:pointer}
        button.danger{background:var(--danger);border-color:var(--danger)}
        button.quiet{background:#fff;color:var(--accent)}
        .tiles{display:flex;flex-wrap:wrap;gap:.75rem;margin:1rem 0}
        .tile{border:1px solid var(--line);border-radius:6px;padding:.5rem .9rem;min-width:9rem}
        .tile b{display:block;font-size:1.5rem}
        .scroll{overflow-x:auto;max-width:100%}
        table{border-collapse:collapse;margin:.5rem 0}
        th,td{border:1px solid var(--line);padding:.3rem .55rem;text-align:left;vertical-align:top}
        th{background:#eef1f4}
        td.num{text-align:right;font-variant-numeric:tabular-nums}
        .grid td.cell{text-align:center;min-width:2.6rem;position:relative}
        .grid td.first-right{background:var(--right-bg);color:var(--right)}
        .grid td.after-wrong{background:var(--after-bg);color:var(--after)}
        .grid td.not-reached{background:var(--none-bg);color:var(--none)}
        .grid td.earlier{background:#e7eefc;color:#14365e}
        .tip{display:none;position:absolute;z-index:2;left:50%;top:100%;transform:translateX(-50%);min-width:12rem;max-width:20rem;
          background:#1b1f24;color:#fff;padding:.4rem .55rem;border-radius:4px;text-align:left;font-size:.85rem}
        .grid td.cell:hover .tip,.grid td.cell:focus .tip,.grid td.cell:focus-within .tip{display:block}
        .legend{display:flex;flex-wrap:wrap;gap:.5rem 1.25rem;font-size:.9rem;padding:0;list-style:none}
        .sr-only{position:absolute;width:1px;height:1px;overflow:hidden;clip:rect(0 0 0 0);white-space:nowrap}
        .notice{border-left:4px solid #e8a200;background:#fff6dd;padding:.5rem .75rem;margin:1rem 0}
        .error{border-left:4px solid var(--danger);background:#fde8e8;padding:.5rem .75rem;margin:1rem 0}
        .secret{font-family:"DejaVu Sans Mono",monospace;font-size:1.2rem;background:#f4f6f8;padding:.1rem .4rem;border:1px dashed #7a828e}
        .actions{display:flex;flex-wrap:wrap;gap:1rem;align-items:end}
        .actions form{display:flex;flex-wrap:wrap;gap:.5rem;align-items:end;border:1px solid var(--line);border-radius:6px;padding:.6rem}
        ul.wrong{margin:0;padding-left:1.1rem}
        svg.chart{max-width:56rem;display:block}
        figure{margin:1rem 0}figcaption{font-weight:600;margin-bottom:.3rem}
        svg text{font-family:system-ui,"DejaVu Sans",sans-serif}
        .cards{display:grid;grid-template-columns:repeat(auto-fill,minmax(16rem,1fr));gap:.75rem}
        .card{border:2px dashed #7a828e;border-radius:8px;padding:.75rem;break-inside:avoid}
        .card b{display:block;font-size:1.1rem}
        @media print{header,nav,.noprint{display:none}main{padding:0}.card{border-color:#000}}
        @media (max-width:48rem){main{padding:.75rem}th,td{padding:.25rem .35rem}}
        """;

    /// <summary>
    /// Signs in with two requests: the first trades e-mail and password for a token, the second
    /// hands that token to the dashboard's session address, and only when both succeed does the
    /// browser move on. Cancelling the submit event keeps the browser from sending the form itself
    /// and leaving the page. A refusal's code is looked up before its status, so code 12 shows
    /// "Wrong password." even with status 429. A body that is not JSON becomes an empty object,
    /// which leads to the general message; the outer catch handles a fetch that fails outright. The
    /// form must exist when this runs, or adding the listener throws.
    /// </summary>
    public const string SignInScript = """
        "use strict";
        const form = document.getElementById("signin");
        const status = document.getElementById("status");
        const messages = {11: "That is not an e-mail address.", 12: "Wrong password.", 37: "Enter your e-mail address.",
          38: "Enter your password.", 6: "This account signs in another way."};
        form.addEventListener("submit", async event => {
          event.preventDefault();
          status.textContent = "Signing in…";
          try {
            const answer = await fetch("/api/v1/signin", {method: "POST", headers: {"Content-Type": "application/json"},
              body: JSON.stringify({email: form.elements.email.value, password: form.elements.password.value})});
            const body = await answer.json().catch(() => ({}));
            if (!answer.ok) {
              status.textContent = messages[body.code] ?? (answer.status === 429 ? "Too many attempts: wait a few minutes." : "Sign-in failed.");
              return;
            }
            const session = await fetch("/dashboard/session", {method: "POST", headers: {"Content-Type": "application/json"},
              body: JSON.stringify({token: body.token})});
            if (!session.ok) {
              status.textContent = (await session.json().catch(() => ({}))).message ?? "This account cannot open the dashboard.";
              return;
            }
            location.assign("/dashboard");
          } catch {
            status.textContent = "The server cannot be reached.";
          }
        });
        """;

    /// <summary>
    /// Opens the browser's print dialog when the element with id print is clicked. The optional
    /// call lets the script run on a page without that element, where it does nothing. For the same
    /// reason a script that runs before the button has been parsed fails silently: no listener is
    /// attached and no error appears. What reaches the paper is decided by the print rules at the
    /// end of the style sheet, which hide the header, the navigation and whatever has the noprint
    /// class, while break-inside keeps a card from being split over two pages.
    /// </summary>
    public const string PrintScript = """
        "use strict";
        document.getElementById("print")?.addEventListener("click", () => window.print());
        """;
}
