namespace PerlaStories.Desktop;

/// <summary>
/// The command line split into its options: each known option once (or, where it repeats, as often as
/// given) with its value, <c>--name value</c> or <c>--name=value</c>. Only the shape is checked here; what
/// a value means is the caller's to check.
/// </summary>
internal sealed class ParsedArguments
{
    private readonly Dictionary<string, List<string>> given = new(StringComparer.Ordinal);

    private ParsedArguments()
    {
    }

    /// <summary>How many options were given.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Splits <paramref name="args"/> by <paramref name="options"/>; on failure <paramref name="error"/> names the
    /// argument and what is wrong with it in one line.
    /// </summary>
    public static bool TryRead(string[] args, IReadOnlyList<CommandOption> options, out ParsedArguments parsed, out string error)
    {
        parsed = new ParsedArguments();
        error = string.Empty;
        var byName = new Dictionary<string, CommandOption>(StringComparer.Ordinal);
        foreach (CommandOption option in options)
        {
            byName[option.Name] = option;
        }

        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string name = arg;
            string? value = null;
            int equals = arg.IndexOf('=', StringComparison.Ordinal);
            if (arg.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = arg[..equals];
                value = arg[(equals + 1)..];
            }

            if (!byName.TryGetValue(name, out CommandOption? option))
            {
                error = arg.StartsWith('-') ? $"{name}: not an option (--help lists them)" : $"'{arg}' is not an option, nor the value of one (--help lists them)";
                return false;
            }

            if (option.ValueName == null && value != null)
            {
                error = $"{arg}: {name} takes no value";
                return false;
            }

            if (option.ValueName != null && value == null)
            {
                if (i + 1 >= args.Length || byName.ContainsKey(args[i + 1]))
                {
                    error = $"{name} needs its {option.ValueName}";
                    return false;
                }

                value = args[++i];
            }

            if (!parsed.given.TryGetValue(name, out List<string>? values))
            {
                values = [];
                parsed.given[name] = values;
            }
            else if (!option.Repeats)
            {
                error = $"{name} is given more than once";
                return false;
            }

            values.Add(value ?? string.Empty);
            parsed.Count++;
        }

        return true;
    }

    /// <summary>True when <paramref name="name"/> was given.</summary>
    public bool Has(string name) => given.ContainsKey(name);

    /// <summary>The value of <paramref name="name"/>, or null when it was not given.</summary>
    public string? Value(string name) => given.TryGetValue(name, out List<string>? values) ? values[0] : null;

    /// <summary>Every value of <paramref name="name"/>, in order.</summary>
    public string[] Values(string name) => given.TryGetValue(name, out List<string>? values) ? [.. values] : [];
}
