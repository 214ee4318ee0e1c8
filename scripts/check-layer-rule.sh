#!/usr/bin/env bash
# Shows that the layer rule breaks the build: compiles a small project with the app's layers (app/layers.txt) and
# the layer analyzer, where a file in core/ uses a type declared in shell/; the build must fail with WL0001 naming
# both, and must pass once the reference is gone.
# Needs: the .NET 10 SDK (it builds the fixture in a temporary folder); test.sh runs it.
set -uo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)
dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT
mkdir -p "$dir/core" "$dir/shell"
cp app/layers.txt "$dir/layers.txt"
cat >"$dir/Fixture.csproj" <<XML
<Project Sdk="Microsoft.NET.Sdk">
  <PropertyGroup>
    <TargetFramework>net10.0</TargetFramework>
    <Nullable>enable</Nullable>
    <ImplicitUsings>enable</ImplicitUsings>
  </PropertyGroup>
  <ItemGroup>
    <ProjectReference Include="$repo/tools/LayerAnalyzer/LayerAnalyzer.csproj" OutputItemType="Analyzer" ReferenceOutputAssembly="false" />
    <AdditionalFiles Include="layers.txt" />
  </ItemGroup>
</Project>
XML
cat >"$dir/shell/ShellThing.cs" <<'CS'
namespace Fixture.Shell { public static class ShellThing { public static int Answer() => 42; } }
CS
cat >"$dir/core/CoreThing.cs" <<'CS'
namespace Fixture.Core { public static class CoreThing { public static int Ask() => Fixture.Shell.ShellThing.Answer(); } }
CS
out=$(dotnet build "$dir/Fixture.csproj" -c Release -nologo -v quiet 2>&1)
if [ $? -eq 0 ] || ! grep -q "error WL0001: app/core uses 'ShellThing' of type Fixture.Shell.ShellThing, declared in app/shell" <<<"$out"; then
  echo "layer rule: a reference from core/ to shell/ did not break the build"; echo "$out"; exit 1
fi
cat >"$dir/core/CoreThing.cs" <<'CS'
namespace Fixture.Core { public static class CoreThing { public static int Ask() => 42; } }
CS
out=$(dotnet build "$dir/Fixture.csproj" -c Release -nologo -v quiet 2>&1) || { echo "layer rule: the fixture without the wrong reference failed"; echo "$out"; exit 1; }
echo "layer rule: a reference against the layers breaks the build"
