using Ai.Velmora.Studio.V1Alpha;
using Google.Protobuf.Reflection;
using Grpc.Core;
using System;
using System.Collections.Generic;
using System.Linq;
using System.Reflection;
using System.Threading.Tasks;
using Xunit;

namespace Schemas.Tests;

// The client stubs and server bases generated for every studio service. The calls the studio client
// makes are checked with the other call forms in CallFormTests.
public class StudioServiceTests
{
    // The generated server bases are abstract; these override nothing.
    sealed class BareCharacters : Characters.CharactersBase;
    sealed class BareWorkspaces : Workspaces.WorkspacesBase;
    sealed class BareApiKeys : ApiKeys.ApiKeysBase;
    sealed class BareUsers : Users.UsersBase;
    sealed class BareBillingAccounts : BillingAccounts.BillingAccountsBase;
    sealed class BareProducts : Products.ProductsBase;
    sealed class BareSubscriptions : Subscriptions.SubscriptionsBase;

    static readonly Dictionary<string, object> ServerBases = new()
    {
        ["Characters"] = new BareCharacters(),
        ["Workspaces"] = new BareWorkspaces(),
        ["ApiKeys"] = new BareApiKeys(),
        ["Users"] = new BareUsers(),
        ["BillingAccounts"] = new BareBillingAccounts(),
        ["Products"] = new BareProducts(),
        ["Subscriptions"] = new BareSubscriptions(),
    };

    public static TheoryData<string> StudioServices() => new(ServerBases.Keys);

    [Theory]
    [MemberData(nameof(StudioServices))]
    public async Task EveryRpcHasClientFormsAndAServerHandlerThatAnswersUnimplemented(string service)
    {
        var serverBase = ServerBases[service];
        var holder = serverBase.GetType().BaseType!.DeclaringType!;
        var descriptor = (ServiceDescriptor)holder.GetProperty("Descriptor")!.GetValue(null)!;
        var client = holder.GetNestedType(service + "Client")!;
        Assert.Equal("ai.velmora.studio.v1alpha." + service, descriptor.FullName);

        foreach (var rpc in descriptor.Methods)
        {
            foreach (var name in new[] { rpc.Name, rpc.Name + "Async" })
                Assert.True(client.GetMethods().Count(m => m.Name == name) == 2, $"{service}Client needs two forms of {name}");

            var handler = serverBase.GetType().GetMethod(rpc.Name, BindingFlags.Public | BindingFlags.Instance);
            Assert.True(handler is not null, $"{service}Base has no handler {rpc.Name}");
            var request = Activator.CreateInstance(rpc.InputType.ClrType);
            var error = await Assert.ThrowsAsync<RpcException>(() =>
                (Task)handler!.Invoke(serverBase, BindingFlags.DoNotWrapExceptions, null, [request, null], null)!);
            Assert.Equal(StatusCode.Unimplemented, error.StatusCode);
            Assert.Equal("", error.Status.Detail);
        }
    }
}
