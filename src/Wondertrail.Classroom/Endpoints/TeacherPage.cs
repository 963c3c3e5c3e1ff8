namespace Wondertrail.Classroom.Endpoints;

/// <summary>
/// A plain page where a teacher signs in, sees the answers of their classes and downloads them as CSV. Everything it
/// shows goes through the same token-checked routes as the game; values are inserted as text, never as markup.
/// </summary>
internal static class TeacherPage
{
    private const string Security = "default-src 'self'; script-src 'self'; style-src 'self' 'unsafe-inline'; frame-ancestors 'none'";

    private const string Page = """
        <!doctype html>
        <html lang="en"><head><meta charset="utf-8"><title>Wondertrail classroom</title>
        <style>body{font-family:sans-serif;margin:2em}table{border-collapse:collapse}td,th{border:1px solid #999;padding:4px 8px;font-size:14px}
        input,button{font-size:16px;margin:4px}</style></head>
        <body><h1>Wondertrail classroom answers</h1>
        <form id="signin"><input id="email" type="email" placeholder="e-mail" autocomplete="username">
        <input id="password" type="password" placeholder="password" autocomplete="current-password"><button>Sign in</button></form>
        <div id="panel" hidden><label>Class <input id="class" placeholder="all my classes"></label>
        <button id="load">Show answers</button><button id="csv">Download CSV</button> <span id="who"></span></div>
        <p id="status"></p><table id="answers"></table>
        <script src="/teacher.js"></script></body></html>
        """;

    private const string Script = """
        "use strict";
        let token = sessionStorage.getItem("token");
        const $ = id => document.getElementById(id);
        const columns = ["serverTime","class","StudentID","UserID","Teacher","School","grade","Year","lab","Question1","Correct1","Incorrect1"];
        function show() { $("panel").hidden = !token; $("signin").hidden = !!token; }
        function query() { const c = $("class").value.trim(); return c ? "?class=" + encodeURIComponent(c) : ""; }
        $("signin").onsubmit = async e => {
          e.preventDefault();
          const r = await fetch("/api/v1/signin", {method:"POST", headers:{"Content-Type":"application/json"},
            body: JSON.stringify({email: $("email").value, password: $("password").value})});
          const body = await r.json();
          if (!r.ok) { $("status").textContent = "Sign-in failed (" + body.code + ")"; return; }
          token = body.token; sessionStorage.setItem("token", token); $("who").textContent = body.displayName; $("status").textContent = ""; show();
        };
        $("load").onclick = async () => {
          const table = $("answers"); table.replaceChildren();
          const head = table.insertRow(); columns.forEach(c => { const th = document.createElement("th"); th.textContent = c; head.appendChild(th); });
          let after = null, count = 0;
          do {
            const q = query(); const sep = q ? "&" : "?";
            const r = await fetch("/api/v1/collections/user/documents" + q + (after ? sep + "after=" + encodeURIComponent(after) : ""),
              {headers:{Authorization:"Bearer " + token}});
            if (r.status === 401) { token = null; sessionStorage.removeItem("token"); show(); return; }
            const body = await r.json();
            if (!r.ok) { $("status").textContent = body.message; return; }
            for (const d of body.documents) {
              const row = table.insertRow();
              for (const c of columns) {
                const v = c === "serverTime" ? d.serverTime : c === "class" ? d.className : d.fields[c];
                row.insertCell().textContent = v === undefined ? "" : (typeof v === "object" ? v.value : v);
              }
              count++;
            }
            after = body.next;
          } while (after);
          $("status").textContent = count + " documents";
        };
        $("csv").onclick = async () => {
          const r = await fetch("/api/v1/collections/user/documents.csv" + query(), {headers:{Authorization:"Bearer " + token}});
          if (!r.ok) { $("status").textContent = "Export failed"; return; }
          const a = document.createElement("a"); a.href = URL.createObjectURL(await r.blob()); a.download = "answers.csv"; a.click();
        };
        show();
        """;

    public static void Map(WebApplication app)
    {
        app.MapGet("/", () => Results.Redirect("/teacher"));
        app.MapGet("/teacher", (HttpContext context) =>
        {
            context.Response.Headers.ContentSecurityPolicy = Security;
            return Results.Content(Page, "text/html; charset=utf-8");
        });
        app.MapGet("/teacher.js", () => Results.Content(Script, "text/javascript; charset=utf-8"));
    }
}
