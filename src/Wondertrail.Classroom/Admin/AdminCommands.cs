/*
 * Carries out one administrator command per RunAsync call against the classroom store and reports
 * to the output writer. RunAsync picks a handler by the command word; handlers return 0 for
 * success and 1 after printing what went wrong, while wrong usage is thrown as UsageException.
 * Adding and importing both make accounts through CreateAsync, which normalizes and checks the
 * address and hashes the password. Add, import and reset print a password only when they generated
 * it themselves.
 */
using System.Globalization;
using Wondertrail.Classroom.Dashboard;
using Wondertrail.Classroom.Security;
using Wondertrail.Classroom.Storage;
using Wondertrail.Contract;

namespace Wondertrail.Classroom.Admin;

/// <summary>
/// The administrator's commands: add an account, import a class list, reset a password, assign a teacher to a
/// class, list accounts. Generated passwords are printed once, to the administrator's terminal, and stored only as hashes.
/// </summary>
internal sealed class AdminCommands(IClassroomStore store, TextWriter output, TextReader input)
{
    /// <summary>The command words <see cref="RunAsync"/> carries out.</summary>
    public static readonly string[] Names = ["add", "import", "reset-password", "assign", "list", "demo", "backup", "schema"];

    /// <summary>
    /// A new command needs both a case here and an entry in Names. Matching is case-sensitive, and
    /// a word without a case ends in UsageException.
    /// </summary>
    public async Task<int> RunAsync(CommandLine line)
    {
        switch (line.Command)
        {
            case "add":
                return await AddAsync(line);
            case "import":
                return await ImportAsync(line);
            case "reset-password":
                return await ResetAsync(line);
            case "assign":
                return await AssignAsync(line.Require("--teacher"), line.Require("--class"));
            case "list":
                return await ListAsync(line.Get("--class"));
            case "demo":
                return await DemoAsync(line);
            case "backup":
                return await BackupAsync(line.Require("--to"));
            case "schema":
                return await SchemaAsync();
            default:
                throw new UsageException($"unknown command {line.Command}");
        }
    }

    private async Task<int> AddAsync(CommandLine line)
    {
        // No role means a student. The role is checked before the password is read, so a wrong one
        // fails before standard input is touched.
        var role = line.Get("--role") ?? Roles.Student;
        if (!Roles.IsKnown(role))
        {
            throw new UsageException($"unknown role {role}");
        }

        var className = line.Get("--class") ?? string.Empty;
        var password = ReadPassword(line, out var generated);
        // Only a student's account carries the class itself. With role teacher and class 5b, the
        // account is stored with an empty class and 5b is added below as a class taught.
        var (account, problem) = await CreateAsync(
            line.Require("--email"), password, role, role == Roles.Student ? className : string.Empty, line.Get("--student-id") ?? string.Empty, line.Get("--name"));
        if (account is null)
        {
            await output.WriteLineAsync(problem);
            return 1;
        }

        // The link needs the account's id, so it follows the successful creation.
        if (role == Roles.Teacher && className.Length > 0)
        {
            await store.AddTeacherClassAsync(account.Id, className);
        }

        await output.WriteLineAsync($"added {account.Email} ({account.Role}) id {account.Id}");
        if (generated)
        {
            // The last chance to see this password, as the store holds only its hash.
            await output.WriteLineAsync($"password: {password}");
        }

        return 0;
    }

    private async Task<int> ImportAsync(CommandLine line)
    {
        var className = line.Require("--class");
        if (line.Arguments.Count != 1)
        {
            throw new UsageException("import takes one CSV file");
        }

        // An unknown teacher stops the import before the header is printed or an account is made;
        // FindTeacherAsync has already said why.
        if (line.Get("--teacher") is { } teacherEmail && await FindTeacherAsync(teacherEmail) is null)
        {
            return 1;
        }

        StreamReader reader;
        try
        {
            // The constructor opens the file, so a missing or forbidden one shows up here, before
            // there is any CSV output.
            reader = new StreamReader(line.Arguments[0]);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            await output.WriteLineAsync($"cannot read the class list {line.Arguments[0]}: {e.Message}");
            return 1;
        }

        // Declared only for disposal: the file stays open while the rows are read lazily and
        // closes when the method ends.
        using var _ = reader;
        var failures = 0;

        // the CSV's header comes first, so the output can go straight to a file that is handed out.
        await output.WriteLineAsync("email,password,student id");
        // Linked only after the file has opened, so an unreadable list leaves the teacher's
        // classes as they were.
        if (line.Get("--teacher") is { } teacher)
        {
            await AssignAsync(teacher, className, comment: true);
        }

        // Each turn of the loop handles one row, so its result is printed before the next account
        // is made, and a refused row does not stop those after it.
        await foreach (var row in ImportRowsAsync(reader, className))
        {
            if (row.Account is null)
            {
                failures++;
                await output.WriteLineAsync($"# skipped {ClassListCsv.Cell(row.Email)}: {row.Problem}");
                continue;
            }

            // only generated passwords are shown; passwords the list already holds are known to whoever wrote it.
            await output.WriteLineAsync(string.Join(',', ClassListCsv.Cell(row.Account.Email), row.GeneratedPassword ?? string.Empty, ClassListCsv.Cell(row.Account.StudentId)));
        }

        // One refused row is enough for 1, yet the others stay imported: three rows with one bad
        // address leave two accounts and exit code 1.
        return failures == 0 ? 0 : 1;
    }

    private async Task<int> ResetAsync(CommandLine line)
    {
        // CreateAsync stores addresses in normalized form, so the lookup has to use the same form.
        var email = EmailAddresses.Normalize(line.Require("--email"));
        var account = await store.FindAccountByEmailAsync(email);
        if (account is null)
        {
            await output.WriteLineAsync($"no account {email}");
            return 1;
        }

        // Read only once the account is found, so an unknown address takes nothing from standard
        // input.
        var password = ReadPassword(line, out var generated);
        // The hash and a fresh stamp go in with one call; the stamp is what the message about
        // earlier sign-ins rests on.
        await store.SetPasswordAsync(account.Id, Passwords.Hash(password), Passwords.NewStamp());
        await output.WriteLineAsync($"password of {email} reset; earlier sign-ins no longer work");
        if (generated)
        {
            await output.WriteLineAsync($"password: {password}");
        }

        return 0;
    }

    /// <summary>The teacher account of that address, or null after saying there is none.</summary>
    private async Task<Account?> FindTeacherAsync(string email)
    {
        var teacher = await store.FindAccountByEmailAsync(EmailAddresses.Normalize(email));
        // The pattern fails for null as well as for another role, so a student's address gets the
        // same answer as an unknown one.
        if (teacher is { Role: Roles.Teacher })
        {
            return teacher;
        }

        await output.WriteLineAsync($"no teacher account {email}");
        return null;
    }

    /// <summary>Gives the teacher the class; prints what it did, as a comment line when <paramref name="comment"/> (inside a CSV).</summary>
    private async Task<int> AssignAsync(string teacherEmail, string className, bool comment = false)
    {
        if (await FindTeacherAsync(teacherEmail) is not { } teacher)
        {
            return 1;
        }

        await store.AddTeacherClassAsync(teacher.Id, className);
        await output.WriteLineAsync($"{(comment ? "# " : string.Empty)}{teacher.Email} teaches {className}");
        return 0;
    }

    private async Task<int> DemoAsync(CommandLine line)
    {
        var className = line.Require("--class");
        // NumberStyles.None takes bare digits only, so "-5", "+5" and " 5" are refused. The range
        // is 1 to 500: "0" and "501" throw, and without the option it is 25.
        var students = line.Get("--students") is { } n ? int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out var s) && s is > 0 and <= 500 ? s : throw new UsageException($"not a number of students: {n}") : 25;
        // Zero is a valid seed here; 2147483648 does not fit an int, so TryParse fails and it is
        // refused. The default is 1.
        var seed = line.Get("--seed") is { } text ? int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : throw new UsageException($"not a seed: {text}") : 1;
        // A teacher who cannot be found ends the command before students are made.
        if (line.Get("--teacher") is { } teacher && await AssignAsync(teacher, className) != 0)
        {
            return 1;
        }

        var (made, answers) = await new DemoClass(store, TimeProvider.System).FillAsync(className, students, seed, output);
        await output.WriteLineAsync($"demo class {className}: {made} students, {answers} answers");
        // Fewer students than asked for counts as failure: 24 made of 25 gives 1, and those 24 are
        // not removed here.
        return made == students ? 0 : 1;
    }

    private async Task<int> BackupAsync(string file)
    {
        try
        {
            // NotSupportedException is how a store says it offers no backup; other faults go on to
            // the caller.
            await store.BackupAsync(file);
        }
        catch (NotSupportedException e)
        {
            await output.WriteLineAsync(e.Message);
            return 1;
        }

        await output.WriteLineAsync($"backed up to {Path.GetFullPath(file)}");
        return 0;
    }

    /// <summary>Prints the schema steps the database holds (upgrades run them when the server or a command starts).</summary>
    private async Task<int> SchemaAsync()
    {
        foreach (var (version, name, appliedAt) in await store.SchemaStepsAsync())
        {
            // The stored time is in Unix seconds and "u" prints it in UTC, so 0 would show as
            // 1970-01-01 00:00:00Z.
            await output.WriteLineAsync($"{version} {DateTimeOffset.FromUnixTimeSeconds(appliedAt):u} {name}");
        }

        return 0;
    }

    private async Task<int> ListAsync(string? className)
    {
        await output.WriteLineAsync("email,role,class,student id,name,id,classes taught");
        foreach (var account in await store.ListAccountsAsync(className))
        {
            // Joined by spaces so that several classes stay in one cell. Each teacher costs one
            // more store query; other roles cost none.
            var taught = account.Role == Roles.Teacher ? string.Join(' ', await store.ListTeacherClassesAsync(account.Id)) : string.Empty;
            // The order of this array must match the header line above; Cell quotes a name that
            // holds a comma.
            await output.WriteLineAsync(string.Join(',', new[] { account.Email, account.Role, account.ClassName, account.StudentId, account.DisplayName, account.Id, taught }.Select(ClassListCsv.Cell)));
        }

        return 0;
    }

    /// <summary>
    /// Creates a student account for each row of a class list (e-mail, password or empty, student id[, name]); a
    /// header row is passed over. Rows without a password get a generated one.
    /// </summary>
    internal async IAsyncEnumerable<ImportedRow> ImportRowsAsync(TextReader reader, string className)
    {
        foreach (var row in ClassListCsv.Read(reader))
        {
            // Tested on each row, not just the first, so a header repeated in the middle of joined
            // lists is passed over too. Index 0 exists because Read yields no row without cells.
            if (row[0].Trim().Equals("email", StringComparison.OrdinalIgnoreCase) || row[0].Trim().Equals("e-mail", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            // Unlike the student id and name, the password is not trimmed, so spaces in the list
            // belong to it.
            var given = row.Count > 1 ? row[1] : string.Empty;
            // CheckChosen returns null for an acceptable password and otherwise the reason, which
            // becomes the row's problem without an account being tried.
            if (given.Length > 0 && Passwords.CheckChosen(given) is { } weak)
            {
                yield return new ImportedRow(row[0], null, null, weak);
                continue;
            }

            var password = given.Length > 0 ? given : Passwords.Generate();
            var studentId = row.Count > 2 ? row[2].Trim() : string.Empty;
            var (account, problem) = await CreateAsync(row[0], password, Roles.Student, className, studentId, row.Count > 3 ? row[3].Trim() : null);
            // The password travels along only when generated. A row with an e-mail, an empty cell
            // and 17 gets a generated password, student id 17 and no name; if creation failed,
            // ImportAsync prints the problem and not the password.
            yield return new ImportedRow(row[0], account, given.Length > 0 ? null : password, problem);
        }
    }

    /// <summary>Creates the account; returns it, or null and the reason.</summary>
    internal async Task<(Account? Account, string Problem)> CreateAsync(string email, string password, string role, string className, string studentId, string? name)
    {
        // Normalized first, so the check, the stored value and later lookups work on the same
        // text.
        email = EmailAddresses.Normalize(email);
        if (!EmailAddresses.IsValid(email))
        {
            return (null, "invalid e-mail address");
        }

        var account = new Account(Passwords.NewAccountId(), email, name ?? string.Empty, role, className, studentId, Passwords.Hash(password), Passwords.NewStamp());
        // No lookup comes first: a false answer from the store is what reports a taken address.
        return await store.AddAccountAsync(account) ? (account, string.Empty) : (null, "e-mail address already has an account");
    }

    private string ReadPassword(CommandLine line, out bool generated)
    {
        // Tells the caller whether to print the password; one read from standard input is not
        // echoed.
        generated = !line.Has("--password-stdin");
        if (generated)
        {
            return Passwords.Generate();
        }

        // Only the first line is used. End of input gives null and a blank line gives an empty
        // string, and both are refused.
        var password = input.ReadLine();
        if (string.IsNullOrEmpty(password))
        {
            throw new UsageException("no password on standard input");
        }

        return Passwords.CheckChosen(password) is { } weak ? throw new UsageException(weak) : password;
    }
}

/// <summary>What became of one row of a class list: the account made (and its generated password), or why not.</summary>
internal sealed record ImportedRow(string Email, Account? Account, string? GeneratedPassword, string Problem);
