# The functions service (README, "Beyond one machine") in a container. Built from the repository's root:
#   docker build -f deploy/functions.Dockerfile -t kestrova-functions .
# and run with the operator's settings after the image name (deploy/README.md, "The functions service"):
#   docker run -p 8080:8080 -v /path/to/keys:/keys:ro kestrova-functions --documents URL --storage URL --auth URL \
#     --service-account /keys/service-account.json --project ID --bucket NAME
FROM mcr.microsoft.com/dotnet/sdk:10.0 AS build
WORKDIR /src
COPY . .
# The local cloud's build makes the demo content pack beside it; a functions service keeps no data, so it is left out.
RUN dotnet publish src/Kestrova.LocalCloud/Kestrova.LocalCloud.csproj -c Release -o /out -nologo \
 && rm -rf /out/demo-seed

FROM mcr.microsoft.com/dotnet/aspnet:10.0
WORKDIR /app
COPY --from=build /out .
# The image's own unprivileged user; the service writes no file.
USER $APP_UID
EXPOSE 8080
# SIGTERM (a container's stop) ends the service cleanly; it holds nothing that a SIGKILL could lose.
ENTRYPOINT ["dotnet", "Kestrova.LocalCloud.dll", "--functions-only", "--bind", "0.0.0.0", "--port", "8080"]
CMD ["--help"]
