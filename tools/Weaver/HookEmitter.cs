/*
 * Rewrites method bodies so that a static field, the slot, is tested at run time and, when it is
 * not null, its content is invoked with the method's arguments. Weave chooses the form: ordinary
 * methods return the patch's results in place of running their body, while constructors run their
 * body first and the patch afterwards. Both forms share AddArguments, which builds the object
 * array for Invoke; AddResult unpacks what comes back and serves the entry form.
 */
using Mono.Cecil;
using Mono.Cecil.Cil;
using Mono.Cecil.Rocks;

namespace Weaver;

// Writes a method's slot test: on entry for ordinary methods, after the body for constructors.
public sealed class HookEmitter(RuntimeContract contract)
{
    public void Weave(HookSlot slot, FieldDefinition field)
    {
        var body = slot.Method.Body;
        // Short branch forms hold a one-byte offset, which the inserted code could push out of
        // range. They are expanded before the edit and shortened again by OptimizeMacros at the
        // end.
        body.SimplifyMacros();
        // IsConstructor holds for static constructors too; for those HasThis is false and
        // AddArguments passes no instance.
        if (slot.Method.IsConstructor)
            WeaveAfterBody(slot.Method, field);
        else
            WeaveOnEntry(slot.Method, field);
        body.OptimizeMacros();
    }

    // if (slot != null) return (R)Invoke(slot, [this, args...])[0], storing ref and out values back.
    private void WeaveOnEntry(MethodDefinition method, FieldDefinition field)
    {
        var body = method.Body;
        // The old first instruction is where an empty slot continues. Loops in the body that
        // branch back to it do not run the test again.
        var first = body.Instructions[0];
        var function = AddLocal(body, method.Module.TypeSystem.Object);
        var results = AddLocal(body, contract.ObjectArray);
        // The field is read once into a local, so the value tested is the value invoked even if
        // the slot changes in between.
        var code = new List<Instruction>
        {
            Instruction.Create(OpCodes.Ldsfld, field),
            Instruction.Create(OpCodes.Stloc, function),
            Instruction.Create(OpCodes.Ldloc, function),
            Instruction.Create(OpCodes.Brfalse, first),
            Instruction.Create(OpCodes.Ldloc, function),
        };
        // Out-only parameters have no value yet on entry, so they are not passed.
        AddArguments(code, method, passOutParameters: false);
        code.Add(Instruction.Create(OpCodes.Call, contract.Invoke));
        code.Add(Instruction.Create(OpCodes.Stloc, results));

        // A patch returns its result first (when the method has one), then each ref and out value.
        var returnsValue = !Signatures.IsVoid(method.ReturnType);
        // For int M(ref int a, out int b) the result is at 0, a at 1 and b at 2; for a void method
        // a moves to 0 and b to 1.
        var index = returnsValue ? 1 : 0;
        foreach (var parameter in method.Parameters.Where(WritesBack))
        {
            var type = ElementOf(parameter.ParameterType);
            // Stobj takes the address below the value on the stack, so the by-reference argument
            // is loaded before the result.
            code.Add(Instruction.Create(OpCodes.Ldarg, parameter));
            AddResult(code, results, index++, type);
            code.Add(Instruction.Create(OpCodes.Stobj, type));
        }
        // Unpacked last, so that the return value is what remains on the stack for Ret.
        if (returnsValue)
            AddResult(code, results, 0, Signatures.StripModifiers(method.ReturnType));
        code.Add(Instruction.Create(OpCodes.Ret));

        var il = body.GetILProcessor();
        foreach (var instruction in code)
            il.InsertBefore(first, instruction);
        AttributeToFirstLine(method, code[0]);
    }

    // Every return of the constructor goes through: if (slot != null) Invoke(slot, [this, args...]).
    private void WeaveAfterBody(MethodDefinition method, FieldDefinition field)
    {
        var body = method.Body;
        // Created ahead of the list because the rewritten returns need it as their branch target.
        var test = Instruction.Create(OpCodes.Ldsfld, field);
        var done = Instruction.Create(OpCodes.Ret);
        // Instructions are changed in place, so branches that pointed at a Ret now lead to the
        // test. The new final Ret is not in the body yet and is not rewritten.
        foreach (var instruction in body.Instructions.Where(i => i.OpCode == OpCodes.Ret))
        {
            instruction.OpCode = OpCodes.Br;
            instruction.Operand = test;
        }
        var function = AddLocal(body, method.Module.TypeSystem.Object);
        var code = new List<Instruction>
        {
            test,
            Instruction.Create(OpCodes.Stloc, function),
            Instruction.Create(OpCodes.Ldloc, function),
            Instruction.Create(OpCodes.Brfalse, done),
            Instruction.Create(OpCodes.Ldloc, function),
        };
        // The body has finished by now, so out parameters hold values and are passed as well.
        AddArguments(code, method, passOutParameters: true);
        code.Add(Instruction.Create(OpCodes.Call, contract.Invoke));
        // The result array is dropped: a constructor patch cannot replace ref or out values
        // through it.
        code.Add(Instruction.Create(OpCodes.Pop));
        code.Add(done);
        var il = body.GetILProcessor();
        foreach (var instruction in code)
            il.Append(instruction);
    }

    // new object[] { this, p1, p2 ... }, value types boxed, by-reference parameters read through.
    private static void AddArguments(List<Instruction> code, MethodDefinition method, bool passOutParameters)
    {
        // The array length follows the filter: an instance method (int a, out int b) gets 2
        // elements on entry, for this and a, and a constructor with the same parameters gets 3.
        var passed = method.Parameters.Where(p => passOutParameters || !IsOutOnly(p)).ToList();
        code.Add(Instruction.Create(OpCodes.Ldc_I4, passed.Count + (method.HasThis ? 1 : 0)));
        code.Add(Instruction.Create(OpCodes.Newarr, method.Module.TypeSystem.Object));
        var index = 0;
        if (method.HasThis)
        {
            // Stelem_Ref consumes the array reference, so it is duplicated before each store; the
            // one left at the end is the argument for Invoke.
            code.Add(Instruction.Create(OpCodes.Dup));
            code.Add(Instruction.Create(OpCodes.Ldc_I4, index++));
            code.Add(Instruction.Create(OpCodes.Ldarg_0));
            // In a struct, argument 0 is an address, so the value is loaded and boxed. The patch
            // receives a copy, and changes to that copy do not reach the caller's struct.
            if (method.DeclaringType.IsValueType)
            {
                code.Add(Instruction.Create(OpCodes.Ldobj, method.DeclaringType));
                code.Add(Instruction.Create(OpCodes.Box, method.DeclaringType));
            }
            code.Add(Instruction.Create(OpCodes.Stelem_Ref));
        }
        foreach (var parameter in passed)
        {
            code.Add(Instruction.Create(OpCodes.Dup));
            code.Add(Instruction.Create(OpCodes.Ldc_I4, index++));
            code.Add(Instruction.Create(OpCodes.Ldarg, parameter));
            var type = Signatures.StripModifiers(parameter.ParameterType);
            // A by-reference argument is an address and cannot go into an object array; Ldobj puts
            // the value there, and the boxing test below then looks at the element type.
            if (type is ByReferenceType byRef)
            {
                type = Signatures.StripModifiers(byRef.ElementType);
                code.Add(Instruction.Create(OpCodes.Ldobj, type));
            }
            if (Signatures.NeedsBox(type))
                code.Add(Instruction.Create(OpCodes.Box, type));
            code.Add(Instruction.Create(OpCodes.Stelem_Ref));
        }
    }

    /// <summary>
    /// Leaves one typed value on the stack. Unbox_Any unboxes value types and casts reference
    /// types, so the callers need no separate cases.
    /// </summary>
    private void AddResult(List<Instruction> code, VariableDefinition results, int index, TypeReference type)
    {
        code.Add(Instruction.Create(OpCodes.Ldloc, results));
        code.Add(Instruction.Create(OpCodes.Ldc_I4, index));
        code.Add(Instruction.Create(OpCodes.Ldtoken, type));
        code.Add(Instruction.Create(OpCodes.Call, contract.Result));
        code.Add(Instruction.Create(OpCodes.Unbox_Any, type));
    }

    private static VariableDefinition AddLocal(MethodBody body, TypeReference type)
    {
        var local = new VariableDefinition(type);
        body.Variables.Add(local);
        return local;
    }

    // ref and out parameters come back from a patch; "in" and "ref readonly" ones must not be written.
    private static bool WritesBack(ParameterDefinition parameter) =>
        Signatures.StripModifiers(parameter.ParameterType) is ByReferenceType
        && !(parameter.IsIn && !parameter.IsOut)
        && !parameter.CustomAttributes.Any(a => a.AttributeType.FullName == "System.Runtime.CompilerServices.RequiresLocationAttribute");

    /// <summary>
    /// Both flags are checked, so a by-reference parameter marked In and Out still has its incoming
    /// value passed.
    /// </summary>
    private static bool IsOutOnly(ParameterDefinition parameter) =>
        parameter.IsOut && !parameter.IsIn && Signatures.StripModifiers(parameter.ParameterType) is ByReferenceType;

    /// <summary>
    /// Modifiers can sit outside the reference and on its element, so both levels are stripped. The
    /// cast holds for parameters that passed WritesBack.
    /// </summary>
    private static TypeReference ElementOf(TypeReference type) =>
        Signatures.StripModifiers(((ByReferenceType)Signatures.StripModifiers(type)).ElementType);

    // The test shows in stack traces and the debugger as the method's first line.
    private static void AttributeToFirstLine(MethodDefinition method, Instruction start)
    {
        var points = method.DebugInformation.SequencePoints;
        // Hidden points carry no real source position. A method without a visible one, such as one
        // with no debug symbols, is left as it is.
        var line = points.FirstOrDefault(p => !p.IsHidden);
        if (line is null)
            return;
        points.Insert(0, new SequencePoint(start, line.Document)
        {
            StartLine = line.StartLine,
            StartColumn = line.StartColumn,
            EndLine = line.EndLine,
            EndColumn = line.EndColumn,
        });
    }
}
