/*
 * Turns a JSON description into a machine's states, variables and start state, and writes a
 * machine back as such a description. Reading runs in two phases: the whole text is first parsed
 * into new objects that no machine holds yet, and only when that succeeds is the machine cleared
 * and filled. The parse helpers carry a phrase saying where they are, so that a failure names the
 * faulty spot. Action parameters are found by reflection through the same field list in both
 * directions, which ties the member names in the text to the field names of the action types.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;

namespace Vantora.Engine.Flow;

/// <summary>
/// Reads and writes a state machine as a small JSON description:
/// <code>
/// { "start": "Play",
///   "variables": [ { "name": "Random", "type": "bool", "value": false } ],
///   "states": [ { "name": "Play",
///                 "actions": [ { "action": "Wait", "seconds": 2, "sendEvent": "DONE" } ],
///                 "transitions": { "DONE": "Play" } } ] }
/// </code>
/// An action names a registered type (<see cref="FlowActionCatalog"/>); its other members set its
/// parameters by field name: a value, or <c>{ "variable": "Name" }</c> for a parameter that names
/// a machine variable. Object references are set in code and are not part of a description.
/// Main thread.
/// </summary>
public static class StateMachineJson
{
    /// <summary>
    /// Comments and trailing commas are accepted on reading only; the machine keeps no trace of
    /// them, so a description that is read and written again loses them.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>
    /// Replaces the machine's states, variables and start state with the description's. A machine
    /// that was running starts again in its new start state. A description that cannot be read
    /// raises an <see cref="ArgumentException"/> naming what is wrong, and leaves the machine as it was.
    /// </summary>
    public static void Read(StateMachine machine, string json)
    {
        ArgumentNullException.ThrowIfNull(machine);
        ArgumentNullException.ThrowIfNull(json);
        // Must come before Clear: a description that is refused throws here, while the machine
        // still has its old states.
        var (start, variables, states) = Parse(json);
        // Taken before Clear, which sets the running flag to false.
        var restart = machine.isRunning;
        machine.Clear();
        machine.startState = start;
        foreach (var (name, type, value) in variables)
        {
            machine.variables.Define(name, type, value);
        }

        // The machine is not running at this point, so AddState does not bind. Binding each state
        // as it is added would report transitions to states further down the list as missing.
        foreach (var state in states)
        {
            machine.AddState(state);
        }

        if (restart)
        {
            // Binds the states now that all are present. A start name or transition target that
            // matches no state passes the parser and is logged here instead; with a missing start
            // state the machine stays stopped.
            machine.Restart();
        }
    }

    /// <summary>The machine's description, indented; two machines with the same description behave alike.</summary>
    public static string Write(StateMachine machine)
    {
        ArgumentNullException.ThrowIfNull(machine);
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes its last bytes into the buffer before
        // they are turned into text below.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("start", machine.startState);
            writer.WriteStartArray("variables");
            foreach (var variable in machine.variables.all)
            {
                writer.WriteStartObject();
                writer.WriteString("name", variable.name);
                writer.WriteString("type", TypeName(variable.type));
                writer.WritePropertyName("value");
                WriteValue(writer, variable.Value);
                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteStartArray("states");
            foreach (var state in machine.States)
            {
                WriteState(writer, state);
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private static void WriteState(Utf8JsonWriter writer, FlowState state)
    {
        writer.WriteStartObject();
        writer.WriteString("name", state.name);
        writer.WriteStartArray("actions");
        foreach (var action in state.Actions)
        {
            writer.WriteStartObject();
            writer.WriteString("action", action.GetType().Name);
            foreach (var field in ActionFields.Of(action.GetType()))
            {
                // A field that is neither a parameter nor a plain value, such as an object
                // reference, is left out, and so is a parameter field holding null. Reading the
                // text back leaves those fields as the action's constructor set them.
                var value = field.GetValue(action);
                if (value is FlowParameter parameter)
                {
                    writer.WritePropertyName(field.Name);
                    if (parameter.usesVariable)
                    {
                        writer.WriteStartObject();
                        writer.WriteString("variable", parameter.variableName);
                        writer.WriteEndObject();
                    }
                    else
                    {
                        WriteValue(writer, parameter.fixedValue);
                    }
                }
                else if (IsPlainValue(field.FieldType))
                {
                    writer.WritePropertyName(field.Name);
                    // Only a string field can be null here, as the other plain types are value
                    // types; null is written as empty text.
                    WriteValue(writer, value ?? string.Empty);
                }
            }

            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteStartObject("transitions");
        foreach (var transition in state.Transitions)
        {
            writer.WriteString(transition.Key, transition.Value);
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    /// <summary>
    /// Picks the JSON form from the runtime type of the boxed value. Anything but bool, int and
    /// float becomes text, so a new value type needs its own case to be written as a number.
    /// </summary>
    private static void WriteValue(Utf8JsonWriter writer, object value)
    {
        switch (value)
        {
            case bool flag:
                writer.WriteBooleanValue(flag);
                break;
            case int number:
                writer.WriteNumberValue(number);
                break;
            case float number:
                writer.WriteNumberValue(number);
                break;
            default:
                writer.WriteStringValue(value.ToString());
                break;
        }
    }

    /// <summary>
    /// Builds everything without touching a machine. Elements can be read only until the document
    /// is disposed, so strings, boxed values and finished states are handed out, never elements.
    /// "start" and "variables" may be missing, "states" may not, though its list may be empty.
    /// </summary>
    private static (string start, List<(string, FlowVariableType, object)> variables, List<FlowState> states) Parse(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, ReadOptions);
        }
        catch (JsonException ex)
        {
            throw Invalid("it is not JSON: " + ex.Message);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Invalid("it must be an object with \"states\".");
            }

            var start = root.TryGetProperty("start", out var startElement) ? Text(startElement, "\"start\"") : string.Empty;
            var variables = new List<(string, FlowVariableType, object)>();
            if (root.TryGetProperty("variables", out var variableList))
            {
                foreach (var element in Items(variableList, "\"variables\""))
                {
                    variables.Add(ParseVariable(element));
                }
            }

            if (!root.TryGetProperty("states", out var stateList))
            {
                throw Invalid("it has no \"states\".");
            }

            var states = new List<FlowState>();
            foreach (var element in Items(stateList, "\"states\""))
            {
                var state = ParseState(element);
                if (states.Any(s => s.name == state.name))
                {
                    throw Invalid("the state '" + state.name + "' is described twice.");
                }

                states.Add(state);
            }

            return (start, variables, states);
        }
    }

    private static (string, FlowVariableType, object) ParseVariable(JsonElement element)
    {
        var name = Text(Required(element, "name", "a variable"), "a variable's \"name\"");
        var typeText = Text(Required(element, "type", "the variable '" + name + "'"), "the type of '" + name + "'");
        // The match is exact, so "Bool" is refused. The words must stay the same as those TypeName
        // writes.
        FlowVariableType type = typeText switch
        {
            "bool" => FlowVariableType.Bool,
            "int" => FlowVariableType.Int,
            "string" => FlowVariableType.String,
            _ => throw Invalid("the variable '" + name + "' has the type '" + typeText + "'; use bool, int or string.")
        };
        // Only a missing "value" gives the type's default; an explicit null is present and is
        // refused as the wrong kind.
        var value = element.TryGetProperty("value", out var valueElement)
            ? Value(valueElement, type, "the variable '" + name + "'")
            : FlowVariables.DefaultOf(type);
        return (name, type, value);
    }

    private static FlowState ParseState(JsonElement element)
    {
        var name = Text(Required(element, "name", "a state"), "a state's \"name\"");
        // An empty start name stands for the first state, so a state with an empty name could not
        // be chosen as the start.
        if (name.Length == 0)
        {
            throw Invalid("a state has an empty name.");
        }

        var state = new FlowState(name);
        if (element.TryGetProperty("actions", out var actions))
        {
            foreach (var action in Items(actions, "the actions of '" + name + "'"))
            {
                state.AddAction(ParseAction(action, name));
            }
        }

        if (element.TryGetProperty("transitions", out var transitions))
        {
            if (transitions.ValueKind != JsonValueKind.Object)
            {
                throw Invalid("the transitions of '" + name + "' must be an object of event names and state names.");
            }

            foreach (var transition in transitions.EnumerateObject())
            {
                var target = Text(transition.Value, "the transition '" + transition.Name + "' of '" + name + "'");
                // A JSON object may repeat a name, and the enumeration yields both entries; the
                // lookup in the half-built state catches the second. An empty event name is
                // refused too, as the machine ignores such events.
                if (transition.Name.Length == 0 || target.Length == 0 || state.TargetOf(transition.Name) != null)
                {
                    throw Invalid("the transition '" + transition.Name + "' of '" + name + "' is empty or given twice.");
                }

                state.AddTransition(transition.Name, target);
            }
        }

        return state;
    }

    /// <summary>
    /// Creates the action with its parameterless constructor and then sets only the members given.
    /// { "action": "Wait", "sendEvent": "DONE" } therefore keeps the one second that Wait starts
    /// with.
    /// </summary>
    private static FlowAction ParseAction(JsonElement element, string stateName)
    {
        var where = "an action of '" + stateName + "'";
        var typeName = Text(Required(element, "action", where), where + "'s \"action\"");
        var type = FlowActionCatalog.Find(typeName) ?? throw Invalid(where + " is '" + typeName + "', which is not a registered action.");
        var action = (FlowAction)Activator.CreateInstance(type)!;
        var fields = ActionFields.Of(type);
        foreach (var property in element.EnumerateObject())
        {
            if (property.Name == "action")
            {
                continue;
            }

            // Names are compared exactly, and an unknown one is an error, so a misspelt parameter
            // cannot silently leave the default in place. Unknown members of a state or of the
            // root object are not checked.
            var field = Array.Find(fields, f => f.Name == property.Name)
                ?? throw Invalid("the action '" + typeName + "' in '" + stateName + "' has no parameter '" + property.Name + "'.");
            SetParameter(action, field, property.Value, "'" + property.Name + "' of '" + typeName + "' in '" + stateName + "'");
        }

        return action;
    }

    private static void SetParameter(FlowAction action, FieldInfo field, JsonElement element, string where)
    {
        if (typeof(FlowParameter).IsAssignableFrom(field.FieldType))
        {
            // A new parameter replaces the one the action was built with, so nothing of that
            // default remains. Its own type decides which fixed value is accepted; a variable's
            // name is checked only when the machine binds the state.
            var parameter = (FlowParameter)Activator.CreateInstance(field.FieldType)!;
            if (element.ValueKind == JsonValueKind.Object)
            {
                parameter.variableName = Text(Required(element, "variable", where), where + "'s \"variable\"");
            }
            else
            {
                parameter.fixedValue = Value(element, parameter.type, where);
            }

            field.SetValue(action, parameter);
            return;
        }

        if (!IsPlainValue(field.FieldType))
        {
            throw Invalid(where + " is an object reference; it is set in code, not in a description.");
        }

        // Float is handled apart because no variable type stands for it; 2 and 2.5 are both
        // accepted. A type newly added to IsPlainValue would fall through to the string case here.
        object value = field.FieldType == typeof(float)
            ? element.ValueKind == JsonValueKind.Number ? element.GetSingle() : throw Invalid(where + " must be a number.")
            : Value(element, field.FieldType == typeof(bool) ? FlowVariableType.Bool : field.FieldType == typeof(int) ? FlowVariableType.Int : FlowVariableType.String, where);
        field.SetValue(action, value);
    }

    /// <summary>
    /// Converts nothing: a failed guard falls to the last arm and throws. For an int, 2.5 and
    /// 3000000000 are refused because TryGetInt32 returns false, and "5" because it is a string.
    /// </summary>
    private static object Value(JsonElement element, FlowVariableType type, string where) => type switch
    {
        FlowVariableType.Bool when element.ValueKind is JsonValueKind.True or JsonValueKind.False => element.GetBoolean(),
        FlowVariableType.Int when element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var number) => number,
        FlowVariableType.String when element.ValueKind == JsonValueKind.String => element.GetString()!,
        _ => throw Invalid(where + " must be a " + TypeName(type) + " value, not " + element.GetRawText() + ".")
    };

    /// <summary>
    /// Not an iterator method, so a wrong kind throws at the call and not at the first step of the
    /// loop.
    /// </summary>
    private static IEnumerable<JsonElement> Items(JsonElement element, string where) =>
        element.ValueKind == JsonValueKind.Array ? element.EnumerateArray() : throw Invalid(where + " must be a list.");

    /// <summary>
    /// The kind is tested first because TryGetProperty throws its own exception on anything but an
    /// object. Callers rely on this check when they go on to read optional members of the same
    /// element.
    /// </summary>
    private static JsonElement Required(JsonElement element, string property, string where) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(property, out var value)
            ? value
            : throw Invalid(where + " has no \"" + property + "\".");

    private static string Text(JsonElement element, string where) =>
        element.ValueKind == JsonValueKind.String ? element.GetString()! : throw Invalid(where + " must be a text.");

    /// <summary>
    /// Shared by writing and reading, so that a field that is written can also be set.
    /// </summary>
    private static bool IsPlainValue(Type type) => type == typeof(string) || type == typeof(bool) || type == typeof(int) || type == typeof(float);

    private static string TypeName(FlowVariableType type) => type switch
    {
        FlowVariableType.Bool => "bool",
        FlowVariableType.Int => "int",
        _ => "string"
    };

    /// <summary>
    /// Returns the exception so that callers can throw it inside expressions; "json" is the
    /// parameter name in Read.
    /// </summary>
    private static ArgumentException Invalid(string reason) => new("The state machine description cannot be read: " + reason, "json");
}
