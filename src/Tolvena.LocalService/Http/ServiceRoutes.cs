using System.Reflection;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;

namespace Tolvena.LocalService;

/// <summary>
/// One file of routes. Every non-abstract class of this assembly that implements it is found and mapped at start,
/// so a new group of routes is a new file and nothing else.
/// </summary>
internal interface IRouteGroup
{
    void Map(ServiceRoutes routes);
}

/// <summary>Where route groups add their routes.</summary>
internal sealed class ServiceRoutes
{
    ServiceRoutes(IEndpointRouteBuilder root, ServiceContext service)
    {
        Root = root;
        Service = service;
        Api = root.MapGroup("api/" + ServiceContext.ApiVersion);
    }

    /// <summary>Routes below the base address, for the stand-ins of outside services.</summary>
    public IEndpointRouteBuilder Root { get; }

    /// <summary>Routes below <c>api/v1.2</c>; a trailing slash of the request is ignored.</summary>
    public RouteGroupBuilder Api { get; }

    public ServiceContext Service { get; }

    public static void MapAll(IEndpointRouteBuilder root, ServiceContext service)
    {
        var routes = new ServiceRoutes(root, service);
        var groups = typeof(IRouteGroup).Assembly.GetTypes()
            .Where(type => type is { IsClass: true, IsAbstract: false } && typeof(IRouteGroup).IsAssignableFrom(type))
            .OrderBy(type => type.FullName, StringComparer.Ordinal);
        foreach (var type in groups)
            ((IRouteGroup)Activator.CreateInstance(type, nonPublic: true)!).Map(routes);
        root.MapFallback("{**path}", () => Answers.NotFound());
    }
}
